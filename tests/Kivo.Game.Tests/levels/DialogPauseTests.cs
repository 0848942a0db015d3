/*
 * Checks that an open dialog stops the battle clock and that closing it restores the earlier
 * speed. Open brings up a dialog by name and returns the action that closes it, so one theory can
 * run the same checks on all of them. GamePause keeps a separate hold for each reason, and the
 * game runs only when none is left; the second test overlaps a dialog's hold with an advert's and
 * the application's. The last test checks that interface sound is not held back by the pause.
 */
using System.Numerics;
using Kivo.Engine.Audio;
using Kivo.Engine.Input;
using Kivo.Game.Tests.presentation;

namespace Kivo.Game.Tests.levels;

/// <summary>The battle waits while a dialog stands over it, and goes on, at the speed it had, when the dialog closes.</summary>
public sealed class DialogPauseTests
{
    /// <summary>
    /// True when the scene manager neither runs nor queues an action. Open waits for this as well
    /// as for the popup, so a test does not start in the middle of an opening.
    /// </summary>
    private static bool Idle => SceneManager.Instance.CurrentAction is null && SceneManager.Instance.QueuedActionCount == 0;

    /// <summary>
    /// The last visible popup is the top one; null when none is open.
    /// </summary>
    private static Popup? TopPopup => SceneManager.Instance.VisiblePopups.Count > 0 ? SceneManager.Instance.VisiblePopups[^1] : null;

    /// <summary>
    /// Looks at the dialog's own hold only, whereas GamePause.IsPaused is true for a hold of any
    /// kind.
    /// </summary>
    private static bool Held => GamePause.IsHeldBy(GamePause.DIALOG);

    /// <summary>Opens the dialog as a player would; returns how to close it again.</summary>
    internal static Action Open(PlayedGame game, string dialog)
    {
        var world = game.Host.World;
        var input = game.Host.Input;
        switch (dialog)
        {
            case "the exit dialog":
                input.Press(Key.Escape);
                Assert.True(game.Host.RunUntil(() => Idle && TopPopup is UIExit, 120), "no exit dialog");
                // The same key opens and closes this dialog: with no popup up Escape asks to exit,
                // and with the dialog up it dismisses it.
                return () => input.Press(Key.Escape);
            case "the settings":
                world.FindAll<Kivo.Engine.UI.Button>().Single(b => b.SceneObject.Name == "SettingsButton").OnClick.Invoke();
                Assert.True(game.Host.RunUntil(() => Idle && TopPopup is SettingsPopup, 120), "no settings");
                return () => input.Press(Key.Escape);
            case "the rating prompt":
                // The play count has to reach the configured threshold before the buildings fall,
                // because the prompt comes up after that win.
                Profile.Instance.PlayCount = Config.Instance.GamesForRating;
                game.KnockDownShown();
                Assert.True(game.Host.RunUntil(() => Idle && TopPopup is UIRate, 60 * 10), "no rating prompt");
                // A rating closes the prompt by itself a second later, over the paused game.
                return () => ((UIRate)TopPopup!).Rate(3);
            case "the level picker":
                // The picker, like the restart question below, is no popup of the scene manager.
                // It is open as soon as the click returns, so there is nothing to wait for.
                var picker = world.FindFirst<LevelPicker>()!;
                picker.openButton!.OnClick.Invoke();
                Assert.True(picker.IsOpen);
                return () => input.Press(Key.Escape);
            // Any other name ends up here, so a misspelt dialog would test the restart question.
            default:
                game.Gameplay.restartButton!.OnClick.Invoke();
                Assert.True(world.FindFirst<RestartConfirm>()!.IsOpen);
                return () => input.Press(Key.Escape);
        }
    }

    [Theory]
    [InlineData("the exit dialog")]
    [InlineData("the settings")]
    [InlineData("the rating prompt")]
    [InlineData("the level picker")]
    [InlineData("the restart question")]
    public void TheBattleWaitsWhileTheDialogIsOpenAndGoesOnAtItsSpeedWhenItCloses(string dialog)
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        var clock = world.Clock;
        // Half speed, so that going back to the earlier speed can be told apart from a reset to 1.
        GamePause.GameSpeed = 0.5f;
        game.Host.RunSeconds(1f);
        var close = Open(game, dialog);
        // The hold may come a few frames after the dialog opens, so up to five are allowed before
        // the clock is read.
        Assert.True(game.Host.RunUntil(() => Held, 5), "the dialog did not pause the battle");

        var stood = clock.Time;
        var zombies = ZombieManager.Instance!.zombies.Count;
        // Frames go on for three seconds while game time stands still: the clock must not move and
        // no zombie may be added.
        game.Host.RunSeconds(3f);
        Assert.Equal(stood, clock.Time);
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(zombies, ZombieManager.Instance.zombies.Count);
        // A popup of the scene manager still pops in over the paused game.
        if (TopPopup is { } popup) Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        close();
        // Allows three seconds of frames, since the rating prompt closes only about a second after
        // its rating.
        Assert.True(game.Host.RunUntil(() => !GamePause.IsPaused, 60 * 3), $"still paused after {dialog} closed");
        Assert.Null(TopPopup);
        Assert.Equal(0.5f, clock.TimeScale);
        game.Host.RunSeconds(1f);
        Assert.True(clock.Time > stood);
    }

    [Fact]
    public void TheDialogPauseHoldsBesideAdvertsAndTheApplicationsAndNothingIsLeftHeldByALevelPickedUnderIt()
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        var picker = world.FindFirst<LevelPicker>()!;

        picker.Open();
        game.Host.Step();
        // The advert's hold overlaps the dialog's. Closing the picker may release only its own, so
        // the game stays paused until the advert's is released too.
        GamePause.Hold(GamePause.ADVERT);
        picker.Close();
        game.Host.Step();
        Assert.False(Held);
        Assert.True(GamePause.IsPaused, "closing the picker let an advert's pause go");
        GamePause.Release(GamePause.ADVERT);
        Assert.False(GamePause.IsPaused);

        picker.Open();
        game.Host.Step();
        // The same overlap with the application's pause, which the world sets under its own key.
        // Once both are gone, the time scale must be back at 1.
        world.SetPaused(true);
        picker.Close();
        game.Host.Step();
        Assert.True(GamePause.IsHeldBy(GamePause.APPLICATION) && GamePause.IsPaused);
        world.SetPaused(false);
        Assert.Equal((false, 1f), (GamePause.IsPaused, world.Clock.TimeScale));

        // A level picked from the paused picker loads with the game running again.
        var first = game.Gameplay;
        // The old battle is remembered above so that the wait below accepts only a newly loaded
        // one.
        picker.Open();
        game.Host.Step();
        Assert.True(Held);
        // Picks while the dialog's hold is in force; that hold must not outlive the picker and
        // freeze the new level.
        picker.Pick(3);
        Assert.True(game.RunUntilBattleShown(notThis: first), "the picked level never loaded");
        game.Host.Step(2);
        Assert.Equal((false, 1f), (GamePause.IsPaused, world.Clock.TimeScale));
    }

    [Fact]
    public void AClickWhileADialogPausesTheGameIsHeardAtOnceNotWhenTheDialogCloses()
    {
        using var game = new PlayedGame();
        var audio = new RecordingAudioBackend();
        // The recording backend is installed before the click, so that the click is what it
        // records.
        AudioOutput.Backend = audio;
        var picker = game.Host.World.FindFirst<LevelPicker>()!;
        picker.openButton!.OnClick.Invoke();
        Assert.True(game.Host.RunUntil(() => Held, 5));
        // A short click may already have ended by now, so having been played counts as much as
        // still sounding.
        Assert.True(audio.Sounding(GameSounds.ButtonClick) || audio.Played.Contains(GameSounds.ButtonClick), "no click was played");

        // Held voices would wait; the click plays out while the picker is still open.
        game.Host.RunSeconds(2f);
        Assert.True(picker.IsOpen);
        Assert.False(audio.Sounding(GameSounds.ButtonClick), "the click waits for the pause to end");
    }
}
