/*
 * Starts the game with level previews switched on and runs frames until the walk asks to quit,
 * then reads its results from three places: the paths the capture was asked for, the lines written
 * to the output, and what Finish returns. Finish gives null after a complete walk and a message
 * otherwise. The walk borrows the player's level while it runs, so the tests set a level
 * beforehand and expect the same one afterwards.
 */
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

/// <summary>The walk the desktop's --level-previews starts, through the game's own start-up, headless with a stand-in capture.</summary>
public sealed class LevelPreviewWalkTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingCapture capture = new();
    private readonly StringWriter output = new();
    private readonly GameStartup game = new();

    /// <summary>
    /// The platform services are static, so they are pointed at this test's folder and capture
    /// before a test starts the game.
    /// </summary>
    public LevelPreviewWalkTests()
    {
        PlatformServices.DataDirectory = folder.Path;
        PlatformServices.ScreenCapture = capture;
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private void Walk(int playerLevel)
    {
        // The level has to be set before Start, because starting the walk already replaces it with
        // 1.
        Profile.Instance.Level = playerLevel;
        game.Start(host.World, new GameLaunch(folder.Path, 1, Demo: false, Headless: true) { LevelPreviews = true });
        // The walk exists once Start has returned, and its output is swapped before the first
        // frame so that no line is lost.
        LevelPreviewWalk.Current!.output = output;
        // Worker threads (the services' start-up check) need a moment now and then.
        Assert.True(host.RunUntil(() =>
        {
            Thread.Sleep(0);
            return host.World.QuitRequested;
        }, 20_000), "the walk did not end");
    }

    [Fact]
    public void AWalkCutShortPutsThePlayersLevelBackAndSaysSo()
    {
        Profile.Instance.Level = 4;
        game.Start(host.World, new GameLaunch(folder.Path, 1, Demo: false, Headless: true) { LevelPreviews = true });
        // The level has been changed by Start alone, before any frame has run, so there is already
        // something for Finish to put back.
        Assert.Equal(1, Profile.Instance.Level);

        // No frame has run, so no picture has been taken and the total is still 0 as well.
        Assert.Equal("Level previews stopped after 0 of 0 pictures", game.Finish(host.World));
        Assert.Equal(4, Profile.Instance.Level);
    }

    /// <summary>
    /// Trimming takes off the carriage return that is left on platforms whose line end is two
    /// characters.
    /// </summary>
    private string[] Lines => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void EveryLevelGetsAPictureWithProgressAndThePlayersLevelIsKept()
    {
        // Gathered in a list so that a failure names all the affected levels together.
        var cluttered = new List<string>();
        AutoScreenshot.PictureWritten += (level, _, _) =>
        {
            // At the moment of each picture only the level itself is on screen.
            var battle = host.World.FindFirst<BattleScreen>()!;
            if (battle.GetComponentsInChildren<Kivo.Engine.UI.Canvas>().Any(c => c.IsActiveAndEnabled) || AgentDebug.ShowPaths) cluttered.Add($"level {level}");
        };

        Walk(playerLevel: 5);

        var count = AssetManager.LevelList.Count;
        // Compares order as well as content: a skipped, repeated or swapped level fails. The
        // capture is asked for relative paths, while the printed lines hold full ones.
        Assert.Equal(Enumerable.Range(1, count).Select(AutoScreenshot.PicturePath), capture.Requested);
        Assert.Equal(Enumerable.Range(1, count).Select(i => $"preview {i} of {count}: {Path.Combine(folder.Path, AutoScreenshot.PicturePath(i))}"), Lines);
        Assert.Null(game.Finish(host.World));
        Assert.Equal(5, Profile.Instance.Level);
        Assert.Empty(cluttered);
        // The walk is no play: the analytics hold no level it started.
        var design = File.ReadAllText(AnalyticsLogFile.PathIn(folder.Path, FileDesignAnalytics.FILE_NAME));
        // Finding the session's end shows that the log really was written, so the absent level
        // start below means something.
        Assert.Contains(GameEvents.SESSION_END, design);
        Assert.DoesNotContain(GameEvents.LEVEL_START, design);
    }

    [Fact]
    public void APictureThatCannotBeWrittenEndsTheWalkAsFailed()
    {
        capture.Failure = "disk full";
        Walk(playerLevel: 2);

        // One request means that the walk stopped at the first failed picture instead of going on
        // to the next level.
        Assert.Single(capture.Requested);
        Assert.Empty(Lines);
        Assert.StartsWith("Level previews failed: the picture of level 1 could not be written", game.Finish(host.World));
        Assert.Equal(2, Profile.Instance.Level);
    }
}
