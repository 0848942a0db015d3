/*
 * Checks GamePause, which keeps the game stopped as long as at least one named cause holds it.
 * Hold stops game time and sounds, HoldTime stops game time only, and Release ends either kind for
 * its cause. Most tests read the outcome through Scale and SoundsHeld; the last one plays voices
 * on the silent audio backend to see what a hold does to each of them.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.framework;

public sealed class GamePauseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private float Scale => host.World.Clock.TimeScale;

    private static bool SoundsHeld => ((SilentAudioBackend)AudioOutput.Backend).AllPaused;

    [Fact]
    public void TheGameGoesOnOnlyWhenTheLastCauseLetsGoWithTheTimeScaleItHad()
    {
        // A scale other than 1 tells restoring the old value apart from resetting to normal speed.
        host.World.Clock.TimeScale = 0.5f;
        GamePause.FollowApplicationPause(host.World);

        GamePause.Hold(GamePause.ADVERT);
        // Causes are not counted: two holds by the same cause end with a single release.
        GamePause.Hold(GamePause.ADVERT);
        // Since FollowApplicationPause was called, this holds the APPLICATION cause, and
        // SetPaused(false) releases it.
        host.World.SetPaused(true);
        Assert.Equal((0f, true), (Scale, SoundsHeld));

        GamePause.Release(GamePause.ADVERT);
        Assert.Equal((0f, true), (Scale, SoundsHeld)); // the window is still in the background
        var before = host.World.Clock.Time;
        host.Step(10);
        Assert.Equal(before, host.World.Clock.Time);

        host.World.SetPaused(false);
        Assert.Equal((0.5f, false), (Scale, SoundsHeld));
        GamePause.Release(GamePause.APPLICATION); // letting go twice changes nothing
        Assert.Equal(0.5f, Scale);
    }

    [Fact]
    public void ADialogStopsGameTimeButNotTheSoundsUnlessAnotherCauseHoldsThem()
    {
        GamePause.HoldTime(GamePause.DIALOG);
        Assert.Equal((0f, false, true), (Scale, SoundsHeld, GamePause.IsPaused));

        GamePause.Hold(GamePause.ADVERT);
        Assert.Equal((0f, true), (Scale, SoundsHeld));
        GamePause.Release(GamePause.ADVERT);
        Assert.Equal((0f, false), (Scale, SoundsHeld)); // the dialog still holds the time

        GamePause.Hold(GamePause.ADVERT);
        GamePause.Release(GamePause.DIALOG);
        Assert.Equal((0f, true), (Scale, SoundsHeld)); // the advert still holds both
        GamePause.Release(GamePause.ADVERT);
        Assert.Equal((1f, false, false), (Scale, SoundsHeld, GamePause.IsPaused));
    }

    [Fact]
    public void TheGameSpeedSetWhilePausedIsTheOneTheGameComesBackTo()
    {
        GamePause.GameSpeed = 2f;
        Assert.Equal((2f, 2f), (Scale, GamePause.GameSpeed));

        GamePause.Hold(GamePause.ADVERT);
        Assert.Equal(2f, GamePause.GameSpeed);
        // While paused, the new speed is only remembered: the clock stays at 0, and the release
        // brings back 0.25, not the 2 from before the hold.
        GamePause.GameSpeed = 0.25f;
        Assert.Equal((0f, 0.25f), (Scale, GamePause.GameSpeed));

        GamePause.Release(GamePause.ADVERT);
        Assert.Equal((0.25f, 0.25f), (Scale, GamePause.GameSpeed));
        Assert.Throws<ArgumentOutOfRangeException>(() => GamePause.GameSpeed = -1f);
    }

    [Fact]
    public void HeldSoundsWaitExceptThoseThatIgnoreTheHoldAndVoicesPausedOneByOneStayPaused()
    {
        var backend = (SilentAudioBackend)AudioOutput.Backend;
        // 44100 samples in one channel at 44100 per second make a clip of exactly one second.
        var clip = AudioClip.FromPcm("beep", new float[44100], 1, 44100);
        var running = backend.Play(clip, 1f, 1f, false);
        var paused = backend.Play(clip, 1f, 1f, false);
        backend.Pause(paused);

        GamePause.Hold(GamePause.ADVERT);
        var overThePause = backend.Play(clip, 1f, 1f, false);
        backend.SetIgnoresHold(overThePause, true);
        // Resuming and pausing a voice during the hold changes only its own pause, which is kept
        // apart from the hold and must still be there after the release.
        backend.Resume(paused);
        backend.Pause(paused);
        // Five seconds are far more than the clip lasts, so a voice still active afterwards was
        // really held, while the one that ignores the hold has played to its end.
        backend.Update(5f);
        Assert.True(backend.IsActive(running));
        Assert.False(backend.IsActive(overThePause));
        GamePause.Release(GamePause.ADVERT);
        // The held voice has its full second left, so 1.5 seconds are enough to finish it once the
        // hold is gone.
        backend.Update(1.5f);
        Assert.False(backend.IsActive(running));
        Assert.True(backend.IsActive(paused));
    }
}
