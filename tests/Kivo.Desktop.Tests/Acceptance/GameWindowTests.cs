using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Kivo.Desktop.Tests.DesktopProgram;
using Kivo.Desktop.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The game in its real window: boot screen first, then the battle; quick taps on keys and buttons, the exit dialog, quitting.</summary>
[Collection(TestCollections.ProgramWindows)]
public sealed class GameWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private static bool Near(Raylib_cs.Color c, Kivo.Engine.Rendering.Color expected) =>
        Math.Abs(c.R - expected.R * 255f) < 12f && Math.Abs(c.G - expected.G * 255f) < 12f && Math.Abs(c.B - expected.B * 255f) < 12f;

    [Fact]
    public void TheFirstFrameShowsTheBootScreenAndALaterOneTheBattle()
    {
        var bootShot = data.File("boot.png");
        var (code, output, err) = DesktopProcessTests.Run($"--frames 1 --screenshot \"{bootShot}\" --data-dir \"{data.Path}\"");
        Assert.True(code == 0, err);
        Assert.Equal("GameManager", RunOutput.Summary(output)["stage"]);
        // One frame of the boot screen: the battle was never on screen, so there is no start-up time.
        Assert.False(RunOutput.Summary(output).ContainsKey("first_battle_frame_ms"));
        using (var boot = PngPixels.Load(bootShot))
        {
            var corner = boot.At(60, 60);
            Assert.True(Near(corner, BootStage.SplashColour), $"expected the splash colour in the corner, got {corner}");
            // The spinner is the game's gold coin.
            var spinner = boot.At(640, 400);
            Assert.True(spinner.R > 200 && spinner.G > 150 && spinner.B < spinner.R - 60, $"expected the coin spinner in the middle, got {spinner}");
        }

        // The start's compiled methods are kept for the next start; a damaged record of them must
        // cost nothing but the head start.
        var profile = Path.Combine(data.Path, StartupJitProfile.FileName);
        Assert.True(File.Exists(profile), "the window's start left no record of the methods it compiled");
        File.WriteAllText(profile, "not a profile");

        var battleShot = data.File("battle.png");
        (code, output, err) = DesktopProcessTests.Run($"--frames 40 --screenshot \"{battleShot}\" --data-dir \"{data.Path}\"");
        Assert.True(code == 0, err);
        var summary = RunOutput.Summary(output);
        Assert.Equal("Gameplay", summary["stage"]);
        Assert.Equal("available", summary["services"]);
        Assert.True(int.Parse(summary["first_battle_frame_ms"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Contains("First battle frame on screen", err);
        using var battle = PngPixels.Load(battleShot);
        var grass = battle.At(260, 560);
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"expected the battle's grass, got {grass}");
        Assert.False(Near(battle.At(60, 60), BootStage.SplashColour), "the splash is still over the battle");
    }

    [Fact]
    public void QuickTapsWorkTheButtonsAndEscapeAsksBeforeTheQuitButtonEndsTheRunWithTheProfileSaved()
    {
        RequireXdotool();
        var info = ProgramStart.Info($"--data-dir \"{data.Path}\"");
        var lines = new ConcurrentQueue<string>();
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        int Count(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));
        string Log() => string.Join('\n', lines);
        // Guards against a hang, not timing checks: a slow machine only takes longer.
        bool Await(Func<bool> condition, TimeSpan patience)
        {
            var deadline = DateTime.UtcNow + patience;
            while (!condition() && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            return condition();
        }
        // A popup going away fades its shield for a moment, which takes the pointer: click again
        // until the click is heard (each try waits long enough for its answer).
        bool ClickUntil((int X, int Y) at, Func<bool> heard)
        {
            for (var attempt = 0; attempt < 20 && !heard() && !game.HasExited; attempt++)
            {
                Xdotool($"mousemove {at.X} {at.Y} click 1");
                Await(heard, TimeSpan.FromSeconds(1.5));
            }
            return heard();
        }
        var opened = PopupCues.OpenedMessage;
        var closed = PopupCues.ClosedMessage;
        try
        {
            // Without a window manager keys go to the window under the pointer. "key" presses and
            // lets go at once, inside one frame, and so does "click".
            Xdotool("mousemove 640 600");
            var start = DateTime.UtcNow.AddMinutes(3);
            while (Count(opened + "UIExit") == 0 && !game.HasExited && DateTime.UtcNow < start)
            {
                Xdotool("key Escape");
                Await(() => Count(opened + "UIExit") > 0, TimeSpan.FromSeconds(1.5));
            }
            Assert.True(Count(opened + "UIExit") == 1, "Escape never opened the exit dialog:\n" + Log());
            Xdotool("key Escape");
            Assert.True(Await(() => Count(closed + "UIExit") == 1, TimeSpan.FromMinutes(1)), "Escape did not close the exit dialog:\n" + Log());

            var gear = Pixel(new Vector2(1280f, 720f) + SettingsButton.Offset);
            Assert.True(ClickUntil(gear, () => Count(opened + "UISettings") == 1), "a click on the settings button did not open the settings:\n" + Log());
            var done = Pixel(new Vector2(640f, 360f) - new Vector2(0f, PopupStages.SettingsHeight(SettingsRows.All().Count) * 0.5f - 55f));
            Assert.True(ClickUntil(done, () => Count(closed + "UISettings") == 1), "a click on Done did not close the settings:\n" + Log());

            Xdotool("mousemove 640 600 key Escape");
            Assert.True(Await(() => Count(opened + "UIExit") == 2, TimeSpan.FromMinutes(1)), "Escape did not open the exit dialog again:\n" + Log());
            var quit = Pixel(new Vector2(640f, 360f) + PopupStages.QuitButtonOffset);
            Assert.True(ClickUntil(quit, () => game.HasExited) || game.WaitForExit(60_000), "the quit button did not end the game:\n" + Log());
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n" + Log());
            Assert.True(File.Exists(Path.Combine(data.Path, Profile.SAVE_FILE.TrimStart('/'))), "no profile on disk:\n" + Log());
            Assert.Contains("stage=Gameplay", Log());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(30_000);
        }
    }

    [Fact]
    public void TheLevelPickerClosesOnEscapeScrollsWithTheMouseWheelAndAClickOnARowPlaysThatLevel()
    {
        using var game = new WindowGame($"--data-dir \"{data.Path}\"");
        var save = Path.Combine(data.Path, "save.dat");
        int SavedLevel()
        {
            try
            {
                var json = Kivo.Security.Decrypt(File.ReadAllText(save), Profile.DEFAULT_PASSPHASE);
                return System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("level").GetInt32();
            }
            catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException)
            {
                return 0;
            }
        }
        // The battle writes a fresh save when it comes up; the Levels button takes clicks once the
        // splash and the loading shield above it have faded.
        game.WaitFor(() => SavedLevel() == 1, "the battle coming up");
        bool Opened(int times) => game.Count(LevelPicker.OpenedMessage) >= times;
        void Open(int times) => game.Repeat(() =>
        {
            var levels = Pixel(new Vector2(1280f, 720f) + LevelPickerContent.OpenButtonPosition);
            game.Click(levels.X, levels.Y);
            WindowGame.Await(() => Opened(times), TimeSpan.FromSeconds(1.5));
        }, () => Opened(times), "the level picker");
        Open(1);

        // Escape closes the picker rather than asking to leave; the picker opens again.
        Xdotool("key Escape");
        game.WaitFor(() => game.Printed(BattleScreen.ClosedMessage + "LevelPicker"), "Escape closing the picker", minutes: 1);
        Assert.False(game.Printed(PopupCues.OpenedMessage + "UIExit"), "Escape over the picker opened the exit dialog:\n" + game.Output);
        Open(2);

        // The picker opens on the first levels; ten wheel steps down, sent at once so that they
        // fall into one frame, bring later rows under the pointer (the steps of a frame add up),
        // then the list comes to rest.
        Xdotool("mousemove 640 400 click --repeat 10 --delay 0 5");
        Thread.Sleep(1000);
        game.Click(700, 270);
        game.WaitFor(() => SavedLevel() > 1, "a level picked", minutes: 1);
        // Without the wheel the row under the pointer would be the first level, which only closes the picker.
        Assert.True(SavedLevel() >= 5, $"picked level {SavedLevel()} after scrolling:\n{game.Output}");
    }

    /// <summary>Window pixels (y down) of a point in canvas units (y up) of the 1280 × 720 window.</summary>
    private static (int X, int Y) Pixel(Vector2 canvas) => ((int)MathF.Round(canvas.X), (int)MathF.Round(720f - canvas.Y));

    private static void RequireXdotool() => WindowGame.RequireXdotool();

    private static void Xdotool(string arguments) => WindowGame.Xdotool(arguments);
}
