/*
 * Starts whole headless games and checks when the battle stands still, what the pause panel does,
 * and that full screen carries over to the next start. A test presses a key or invokes a button's
 * handler, steps the host so the world reacts, then reads the panel, GamePause and the world.
 * GamePause tracks holds by name, so the window's hold and the dialog's can end at different
 * times. The full-screen test runs three games in turn on one data folder.
 */
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.levels;

/// <summary>The pause in normal play (P, the window losing the focus) with its panel, and F11's full screen, remembered.</summary>
public sealed class PauseTests
{
    private static PausePanel Panel(PlayedGame game) => game.Host.World.FindFirst<PausePanel>()!;

    [Fact]
    public void PPausesTheBattleUnderThePanelAndPAgainOrTheBackKeyOrResumeGoOn()
    {
        using var game = new PlayedGame();
        game.Host.RunSeconds(SceneManager.SplashFadeSeconds + 0.2f);
        var panel = Panel(game);
        // Each pass begins in the resumed state the last one left, so the loop also shows that the
        // panel opens again after every way of closing it.
        foreach (var resume in new[] { "P", "the back key", "Resume" })
        {
            game.Host.Input.Press(PausePanel.PauseKey);
            game.Host.Step(2);
            Assert.True(panel.IsOpen, "P did not pause");
            Assert.True(GamePause.IsHeldBy(GamePause.DIALOG));
            // The world's clock stands at 0 while the host's steps still handle input; otherwise
            // the key that resumes would go unseen.
            Assert.Equal(0f, game.Host.World.Clock.TimeScale);
            switch (resume)
            {
                case "P": game.Host.Input.Press(PausePanel.PauseKey); break;
                case "the back key": game.Host.Input.Press(Key.Escape); break;
                default: panel.resumeButton!.OnClick.Invoke(); break;
            }
            game.Host.Step(2);
            Assert.False(panel.IsOpen, $"{resume} did not resume");
            Assert.False(GamePause.IsPaused);
            Assert.Equal(1f, game.Host.World.Clock.TimeScale);
        }
        // The back key closed the panel; it did not ask to leave.
        Assert.Empty(SceneManager.Instance.VisiblePopups);
    }

    [Fact]
    public void LosingTheFocusPausesUnderThePanelAndComingBackWaitsForThePlayer()
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        world.SetPaused(true);
        game.Host.Step();
        Assert.True(Panel(game).IsOpen);
        // Two holds are in play: the application's ends when the focus returns, the dialog's lasts
        // until Resume.
        world.SetPaused(false);
        game.Host.Step(2);
        Assert.True(GamePause.IsHeldBy(GamePause.DIALOG), "the battle went on behind the player's back");
        Assert.False(GamePause.IsHeldBy(GamePause.APPLICATION));
        Panel(game).Resume();
        game.Host.Step(2);
        Assert.False(GamePause.IsPaused);
    }

    [Theory]
    [InlineData("Settings")]
    [InlineData("Levels")]
    [InlineData("Quit")]
    public void ThePanelsButtonsOpenTheSettingsThePickerOrQuit(string button)
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        var panel = Panel(game);
        // Pause reports whether it opened the panel, so a refusal fails here and not later at a
        // button.
        Assert.True(panel.Pause());
        game.Host.Step();
        switch (button)
        {
            case "Settings":
                panel.settingsButton!.OnClick.Invoke();
                // The settings popup may take some frames to come up, hence a wait of up to 600;
                // the picker is expected after one step.
                Assert.True(game.Host.RunUntil(() => SceneManager.Instance.VisiblePopups.Count > 0, 600));
                Assert.True(panel.IsOpen, "the panel went under the settings");
                break;
            case "Levels":
                panel.levelsButton!.OnClick.Invoke();
                game.Host.Step();
                Assert.False(panel.IsOpen);
                Assert.True(world.FindFirst<LevelPicker>()!.IsOpen);
                break;
            default:
                panel.quitButton!.OnClick.Invoke();
                game.Host.Step();
                Assert.True(world.QuitRequested);
                break;
        }
    }

    [Fact]
    public void NothingPausesOverAnotherDialog()
    {
        using var game = new PlayedGame();
        // The picker is already open when the key arrives, so the press must leave the pause panel
        // closed.
        game.Host.World.FindFirst<LevelPicker>()!.Open();
        game.Host.Step();
        game.Host.Input.Press(PausePanel.PauseKey);
        game.Host.Step(2);
        Assert.False(Panel(game).IsOpen);
    }

    [Fact]
    public void F11FillsTheScreenAndTheNextStartComesUpAsItWasLeft()
    {
        // Declared outside the games because PlayedGame disposes only a folder it made itself;
        // this one has to outlive all three.
        using var data = new TempFolder();
        using (var game = new PlayedGame(data: data))
        {
            Assert.False(PlatformServices.Window.FullScreen);
            game.Host.Input.Press(FullScreenKey.ToggleKey);
            game.Host.Step(2);
            Assert.True(PlatformServices.Window.FullScreen);
            Assert.True(FullScreenSetting.On);
        }
        using (var again = new PlayedGame(data: data))
        {
            // Read before any key is pressed, so the state can only come from the start itself.
            Assert.True(PlatformServices.Window.FullScreen);
            again.Host.Input.Press(FullScreenKey.ToggleKey);
            again.Host.Step(2);
            Assert.False(PlatformServices.Window.FullScreen);
        }
        // The third start shows that switching full screen off is remembered too.
        using var third = new PlayedGame(data: data);
        Assert.False(PlatformServices.Window.FullScreen);
    }
}
