using Kivo.Desktop.Tests.DesktopProgram;
using Kivo.Desktop.Tests.Support;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>--level-previews in the real window: one picture per level, progress lines, the player's level kept.</summary>
[Collection(TestCollections.WindowsInThisProcess)]
public sealed class LevelPreviewWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static int LevelCount()
    {
        using var host = new HeadlessHost();
        return AssetManager.LevelList.Count;
    }

    private static LevelInfo[] Levels()
    {
        using var host = new HeadlessHost();
        return LevelCatalog.Levels.ToArray();
    }

    /// <summary>A level's ground colour as the sun and the sky light show it on flat ground (about a third brighter, clipped).</summary>
    private static (int R, int G, int B) LitGround(LevelInfo level)
    {
        var c = LevelLook.Ground(level).Light;
        static int Lit(float v) => Math.Min(255, (int)(v * 255f * 1.34f));
        return (Lit(c.R), Lit(c.G), Lit(c.B));
    }

    private static int Distance(Raylib_cs.Color a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => Distance(a, (b.R, b.G, b.B));

    private int SavedLevel(int? set = null)
    {
        using var host = new HeadlessHost();
        PlatformServices.DataDirectory = data.Path;
        if (set is { } level) Profile.Instance.Level = level;
        return Profile.Instance.Level;
    }

    [Fact]
    public void EveryLevelLeavesAPictureAndThePlayersLevelIsKept()
    {
        SavedLevel(set: 5);

        var (code, output, err) = DesktopProcessTests.Run($"--level-previews --data-dir \"{data.Path}\"");

        Assert.True(code == 0, $"exit {code}:\n{output}\n{err}");
        var count = LevelCount();
        var levels = Levels();
        var progress = output.Split('\n').Where(l => l.StartsWith("preview ", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToArray();
        var pictures = Enumerable.Range(1, count).Select(i => Path.Combine(data.Path, "Preview", $"Level_{i:000}.png")).ToArray();
        Assert.Equal(pictures.Select((p, i) => $"preview {i + 1} of {count}: {p}"), progress);
        foreach (var picture in pictures)
        {
            using var png = PngPixels.Load(picture);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // Each level has its own ground (grass, sand, snow, ...), lit by the sun: the picture shows
            // that ground rather than anything like the sky above it.
            var ground = png.At(260, 560);
            var sky = png.At(640, 10);
            var expected = LitGround(levels[Array.IndexOf(pictures, picture)]);
            Assert.True(Distance(ground, expected) < Distance(ground, sky), $"{picture}: expected the level's ground (about {expected}), got {ground} under a sky of {sky}");
            var restartSpot = png.At(110, 50); // the Restart button's place: only the battle, no widgets
            Assert.False(restartSpot.R > 235 && restartSpot.G > 235 && restartSpot.B > 235, $"{picture}: the screen's widgets are in the picture");
        }
        Assert.Equal(5, SavedLevel());
    }

    [Fact]
    public void LevelPreviewsNeedTheWindow()
    {
        var (code, _, err) = DesktopProcessTests.Run($"--level-previews --headless --data-dir \"{data.Path}\"");
        Assert.Equal(2, code);
        Assert.Contains("--level-previews takes pictures in the window", err);
    }
}
