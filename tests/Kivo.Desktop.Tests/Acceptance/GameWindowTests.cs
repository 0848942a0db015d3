using System.Collections.Concurrent;
using System.Diagnostics;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The game in its real window: boot screen first, then the battle; Escape reaches the battle screen.</summary>
public sealed class GameWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static bool Near(Raylib_cs.Color c, Kivo.Engine.Rendering.Color expected) =>
        Math.Abs(c.R - expected.R * 255f) < 12f && Math.Abs(c.G - expected.G * 255f) < 12f && Math.Abs(c.B - expected.B * 255f) < 12f;

    [Fact]
    public void The_first_frame_shows_the_boot_screen_and_a_later_one_the_battle()
    {
        var bootShot = data.File("boot.png");
        var (code, output, err) = DesktopProcessTests.Run($"--frames 1 --screenshot \"{bootShot}\" --data-dir \"{data.Path}\"");
        Assert.True(code == 0, err);
        Assert.Equal("GameManager", RunOutput.Summary(output)["stage"]);
        using (var boot = PngPixels.Load(bootShot))
        {
            var corner = boot.At(60, 60);
            Assert.True(Near(corner, BootStage.SplashColour), $"expected the splash colour in the corner, got {corner}");
            var spinner = boot.At(640, 400);
            Assert.True(Near(spinner, BootStage.AccentColour), $"expected the spinner in the middle, got {spinner}");
        }

        var battleShot = data.File("battle.png");
        (code, output, err) = DesktopProcessTests.Run($"--frames 40 --screenshot \"{battleShot}\" --data-dir \"{data.Path}\"");
        Assert.True(code == 0, err);
        var summary = RunOutput.Summary(output);
        Assert.Equal("Gameplay", summary["stage"]);
        Assert.Equal("available", summary["services"]);
        using var battle = PngPixels.Load(battleShot);
        var grass = battle.At(260, 560);
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"expected the battle's grass, got {grass}");
        Assert.False(Near(battle.At(60, 60), BootStage.SplashColour), "the splash is still over the battle");
    }

    [Fact]
    public void Escape_pressed_in_the_window_reaches_the_battle_screen()
    {
        RequireXdotool();
        var dll = Path.Combine(AppContext.BaseDirectory, "Kivo.Desktop.dll");
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --data-dir \"{data.Path}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var lines = new ConcurrentQueue<string>();
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        bool Reached() => lines.Any(l => l.Contains(BattleScreen.BackKeyMessage, StringComparison.Ordinal));
        try
        {
            // Press until the battle is up and hears it; a guard against a hang, not a timing check.
            var deadline = DateTime.UtcNow.AddMinutes(3);
            while (!Reached() && !game.HasExited && DateTime.UtcNow < deadline)
            {
                // Without a window manager the key goes to the window under the pointer.
                Xdotool("mousemove 640 600");
                Xdotool("keydown Escape");
                Thread.Sleep(250);
                Xdotool("keyup Escape");
                Thread.Sleep(750);
            }
            Assert.False(game.HasExited, "the game window closed:\n" + string.Join('\n', lines));
            Assert.True(Reached(), "Escape never reached the battle screen:\n" + string.Join('\n', lines));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(30_000);
        }
    }

    private static void RequireXdotool() => WindowGame.RequireXdotool();

    private static void Xdotool(string arguments) => WindowGame.Xdotool(arguments);
}
