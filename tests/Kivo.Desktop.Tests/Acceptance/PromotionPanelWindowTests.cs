using System.Diagnostics;
using Kivo.Desktop.Tests.Support;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// The promotion panel in the real window: remote values from a file: address turn
/// cross-promotion on, a building is knocked down with the developer key, the panel comes up in
/// the break with a moving video, and a tap on it is reported.
/// </summary>
[Collection(TestCollections.ProgramWindows)]
public sealed class PromotionPanelWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void AfterABuildingFallsThePanelShowsAMovingVideoAndATapOnItIsReported()
    {
        var remote = data.File("remote.json");
        File.WriteAllText(remote, "{\"mini_xpromo_start_hour\": 0}");
        File.WriteAllText(data.File("settings.json"),
            JsonRecords.ToJson(new Dictionary<string, Dictionary<string, string>>
            {
                // The store host goes nowhere: no browser may leave this machine for a test.
                ["string"] = new() { ["remote_config_url"] = new Uri(remote).AbsoluteUri, [Kivo.StoreAddress.HOST_SETTING] = "http://127.0.0.1:9" },
            }));
        var events = Path.Combine(data.Path, "analytics", "cloud-events.jsonl");
        string Events() => File.Exists(events) ? File.ReadAllText(events) : "";

        using var game = new WindowGame($"--data-dir \"{data.Path}\"");
        game.ShowDeveloperPanels();

        // Knock the shown building down until the panel comes up (a guard against a hang, not a timing check).
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (!Events().Contains("mini_cross_show") && !game.HasExited && DateTime.UtcNow < deadline)
        {
            Xdotool("mousemove 640 700 key x");
            WindowGame.Await(() => Events().Contains("mini_cross_show"), TimeSpan.FromSeconds(1));
        }
        Assert.True(Events().Contains("mini_cross_show"), "the panel never showed:\n" + game.Output);

        using (var a = Grab("a.png"))
        {
            Thread.Sleep(600);
            using var b = Grab("b.png");
            // The panel's own colour beside the video, and the video changing between two grabs.
            var side = a.At(394, 360);
            Assert.True(Near(side, PromotionPanelBuilder.PanelColour), $"expected the panel at the left edge, got {side}");
            var changed = 0;
            for (var y = 170; y < 500; y += 10)
                for (var x = 420; x < 860; x += 10)
                    if (Differ(a.At(x, y), b.At(x, y))) changed++;
            Assert.True(changed > 20, $"the video did not move ({changed} sample points changed)");
        }

        // Held for a moment: a press and release within one frame would not make a tap.
        Xdotool("mousemove 640 612 mousedown 1");
        Thread.Sleep(200);
        Xdotool("mouseup 1");
        deadline = DateTime.UtcNow.AddSeconds(30);
        while (!Events().Contains("mini_cross_clicked") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Contains("\"mini_cross_clicked\",\"parameters\":{\"id\":\"meteor_mayhem\"}", Events());
    }

    private PngPixels Grab(string name)
    {
        var file = data.File(name);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        using var p = Process.Start(new ProcessStartInfo("ffmpeg", $"-hide_banner -loglevel error -y -f x11grab -video_size 1280x720 -i {display} -frames:v 1 \"{file}\"")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        })!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, $"could not grab the screen: {err}");
        return PngPixels.Load(file);
    }

    private static bool Near(Raylib_cs.Color c, Kivo.Engine.Rendering.Color expected) =>
        Math.Abs(c.R - expected.R * 255f) < 14f && Math.Abs(c.G - expected.G * 255f) < 14f && Math.Abs(c.B - expected.B * 255f) < 14f;

    private static bool Differ(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30;

    private static void Xdotool(string arguments) => WindowGame.Xdotool(arguments);
}
