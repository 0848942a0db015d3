/*
 * Runs the AutoScreenshot component in a headless world and checks the pictures it asks for, the
 * level it leaves in Profile and the reload it queues. The constructor points the static
 * PlatformServices at a temporary folder and a recording capture, and collects each PictureWritten
 * event in written. A test first sets the level list and the current level, then adds the
 * component: its first frame starts a wait and its second takes the picture.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

public sealed class AutoScreenshotTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingCapture capture = new();
    private readonly List<(int Level, bool Last)> written = new();

    public AutoScreenshotTests()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.ScreenCapture = capture;
        AutoScreenshot.PictureWritten += (level, result, last) =>
        {
            Assert.True(result.Succeeded);
            written.Add((level, last));
        };
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The length of the static list decides which level is last: Levels(5) gives L1 to L5, so the
    /// walk ends at 5.
    /// </summary>
    private void Levels(int count) => AssetManager.levelList = Enumerable.Range(1, count).Select(i => $"L{i}").ToList();

    /// <summary>What a freshly (re)loaded battle does: a new copy of the component runs its sequence. Gives the reloads it asked for.</summary>
    private int RunOneBattle()
    {
        var obj = new SceneObject(host.World, "Battle");
        obj.AddComponent<AutoScreenshot>();
        host.Step(2);
        // Asked for in the capture frame; the scene manager takes it up next frame.
        var reloads = SceneManager.Instance.QueuedActionCount;
        // The old component goes and the queued reload is taken up here, so the next call counts
        // only what its own battle asks for.
        obj.Destroy();
        host.Step(2);
        return reloads;
    }

    [Fact]
    public void ThePictureIsNamedAfterTheLevelWithThreeDigitsAndTheLevelMovesOn()
    {
        Levels(12);
        Profile.Instance.Level = 3;
        // Three digits is a minimum width: 3 is padded to 003, while 1000 keeps all four.
        Assert.Equal("Preview/Level_003.png", AutoScreenshot.PicturePath(3));
        Assert.Equal("Preview/Level_1000.png", AutoScreenshot.PicturePath(1000));

        var obj = new SceneObject(host.World, "Battle");
        obj.AddComponent<AutoScreenshot>();
        host.Step(); // the first frame only starts the wait
        Assert.Empty(capture.Requested);
        host.Step();

        Assert.Equal(["Preview/Level_003.png"], capture.Requested);
        Assert.True(File.Exists(Path.Combine(folder.Path, "Preview", "Level_003.png")));
        Assert.Equal(4, Profile.Instance.Level);
        Assert.True(AutoScreenshot.goNext);
        Assert.Equal(1, SceneManager.Instance.QueuedActionCount);
        Assert.Equal([(3, false)], written);
    }

    [Fact]
    public void TheWalkEndsWithThePictureOfTheLastLevel()
    {
        Levels(5);
        Profile.Instance.Level = 4;

        Assert.Equal(1, RunOneBattle());
        Assert.Equal(5, Profile.Instance.Level);
        // Moving from 4 to 5 reaches the last level, so goNext is already false although one
        // reload is still queued to picture level 5.
        Assert.False(AutoScreenshot.goNext);

        Assert.Equal(0, RunOneBattle());

        Assert.Equal(["Preview/Level_004.png", "Preview/Level_005.png"], capture.Requested);
        Assert.Equal([(4, false), (5, true)], written);
        Assert.Equal(5, Profile.Instance.Level);
    }

    [Fact]
    public void AWalkStartedPastTheLastLevelStopsAfterOnePicture()
    {
        Levels(5);
        // Level 7 of 5 is neither clamped nor advanced: it gets its picture, is reported as the
        // last and queues no reload.
        Profile.Instance.Level = 7;

        Assert.Equal(0, RunOneBattle());

        Assert.Equal(["Preview/Level_007.png"], capture.Requested);
        Assert.Equal([(7, true)], written);
        Assert.False(AutoScreenshot.goNext);
        Assert.Equal(7, Profile.Instance.Level);
    }
}
