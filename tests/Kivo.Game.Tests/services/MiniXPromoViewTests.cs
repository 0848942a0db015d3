/*
 * These tests run the promotion panel and its break step in a headless game whose video frames
 * come from a scripted backend. A test first calls f.Run, which creates the host and starts the
 * promotion manager, and only then builds a panel in that host's world. From there the manager
 * prepares a video, f.Seconds moves game time on, and the view plays, stops or takes a tap. The
 * second class drives the same panel through PromotionBreakStep, which prepares videos by itself
 * and reports the end of a break through a callback. What the player would notice is read back
 * from the logged events, the URL opener and the list of opened clips.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;

namespace Kivo.Game.Tests.services;

/// <summary>Preparing, showing, tapping and stopping the promotion video, with a scripted video backend.</summary>
public sealed class MiniXPromoViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the events, opened
    /// clips or data folder of another.
    /// </summary>
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    private MiniXPromoView View()
    {
        // The fixture has no host until Run has been called, so this must come after it. The
        // builder returns the break step, and the view is taken from that.
        var root = new SceneObject(f.Host!.World, "Hud");
        return PromotionPanelBuilder.Build(f.Host.World, root.Transform).view!;
    }

    /// <summary>
    /// Worked out again at each read, in the order the events were reported, so comparing it with
    /// an array checks the order too.
    /// </summary>
    private string[] EventNames => f.Events.Select(e => e.Name).ToArray();

    [Fact]
    public void AVideoPreparedAfterOneAndAHalfSecondsIsShownAndPlayed()
    {
        f.Video.ReadyAfterSeconds = 1.5f;
        var manager = f.Run("", 0);
        var view = View();

        manager.PrepareVideo();
        Assert.Equal(MiniXPromoManager.VideoState.Preparing, manager.Video);
        Assert.False(view.Play()); // not yet: hidden, nothing reported
        Assert.False(view.SceneObject.ActiveSelf);
        // 1.45 seconds stop just short of the 1.5 set above. The next 0.2 bring the total to 1.65,
        // which leaves the manager time to notice the first frame.
        f.Seconds(1.45f);
        Assert.False(manager.VideoPrepared);
        f.Seconds(0.2f);
        Assert.True(manager.VideoPrepared);

        Assert.True(view.Play());
        Assert.True(view.Playing);
        Assert.Equal(("Meteor Mayhem", "Bring the whole town down, one fireball at a time!"), (view.title!.Content, view.incentiveText!.Content));
        Assert.Same(manager.VideoPlayer!.Texture, view.rawImage!.Texture);
        Assert.Equal(new System.Numerics.Vector2(584f, 660f), view.popup!.SizeDelta);
        var shown = Assert.Single(f.Events);
        Assert.Equal(("mini_cross_show", "id", "meteor_mayhem"), (shown.Name, shown.Parameters![0].Name, shown.Parameters[0].Value));
        // Half a second at that rate is five frames; one either way is allowed for where the frame
        // boundaries fall.
        var before = manager.VideoPlayer.FramesShown;
        f.Seconds(0.5f);
        Assert.InRange(manager.VideoPlayer.FramesShown - before, 4, 6); // the scripted clip runs at 10 frames a second
    }

    [Fact]
    public void AVideoStillUnpreparedAfterTheTwentiethWaitIsDroppedAndALaterPrepareTriesAgain()
    {
        // With null the decoder never delivers a frame, so only the manager's own limit can end
        // the preparation. The checks place that limit between 1.96 and 2.16 seconds.
        f.Video.ReadyAfterSeconds = null;
        var manager = f.Run("", 0);
        manager.PrepareVideo();
        f.Seconds(1.96f);
        Assert.Equal(MiniXPromoManager.VideoState.Preparing, manager.Video);
        Assert.NotNull(manager.ShowingOne);
        f.Seconds(0.2f);
        Assert.Null(manager.ShowingOne);
        Assert.Equal(MiniXPromoManager.VideoState.None, manager.Video);

        // The backend reads this value when a clip is opened, so it affects only the decoder made
        // by the next PrepareVideo.
        f.Video.ReadyAfterSeconds = 0f;
        manager.PrepareVideo();
        f.Seconds(0.1f);
        Assert.True(manager.VideoPrepared);
        // One opening for the attempt that was dropped and one for the retry.
        Assert.Equal(2, f.Video.Opened.Count);
    }

    [Fact]
    public void PreparingTwiceForTheSameEntryOpensTheVideoOnceAndNothingHappensWhileDisabled()
    {
        var manager = f.Run("", 0);
        manager.PrepareVideo();
        manager.PrepareVideo();
        // The calls cover both cases: the second comes while the clip is still being prepared, the
        // third once it is ready. Neither may open it again.
        f.Seconds(0.2f);
        manager.PrepareVideo();
        Assert.Equal(["meteor-mayhem"], f.Video.Opened);

        manager = f.Run("", 0, enabled: false);
        manager.PrepareVideo();
        // The second run keeps the same scripted backend, so the opening from the first run is
        // still listed. Skipping it shows that the disabled run added none.
        Assert.Empty(f.Video.Opened.Skip(1));
        Assert.Null(manager.ShowableOne);
    }

    [Fact]
    public void StoppingAPreparedPlayingVideoLeavesItPlayingAndTheRotationMovesOn()
    {
        var manager = f.Run("", 0);
        var view = View();
        manager.PrepareVideo();
        f.Seconds(0.2f);
        Assert.True(view.Play());

        view.Stop();
        // Stopping makes the manager look for the next entry, and Settle steps frames until that
        // search is over.
        f.Settle();

        Assert.True(manager.VideoPlayer!.IsPlaying);
        // ShowableOne is already the next entry, while the player keeps the old clip until
        // PrepareVideo puts the new one in.
        Assert.Equal("crowd_control", manager.ShowableOne?.id);
        manager.PrepareVideo(); // the next entry replaces the one in the player
        Assert.Equal("crowd_control", manager.ShowingOne?.id);
        Assert.Equal(["meteor-mayhem", "crowd-control"], f.Video.Opened);
    }

    [Theory]
    [InlineData("https://store.test/game", true)]
    [InlineData("http://store.test/game", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    public void ATapOpensOnlyWebAddressesAndReportsTheTapAfterOpening(string storeUrl, bool opens)
    {
        // A catalogue with a single entry makes its store address the one that the tap uses.
        var manager = f.Run("", 0, builtIn: PromoFixture.Catalogue(f.Entry("game", "meteor-mayhem.mp4", store: storeUrl)));
        var view = View();
        var opener = (LoggingUrlOpener)PlatformServices.UrlOpener;
        view.Click(); // nothing in the player yet: nothing happens
        Assert.Empty(opener.Opened);
        manager.PrepareVideo();
        f.Seconds(0.1f);
        Assert.True(view.Play());

        view.Click();

        Assert.Equal(opens ? [storeUrl] : [], opener.Opened);
        // A refused address leaves only the show event, so a tap counts as clicked only when
        // something was opened.
        Assert.Equal(opens ? ["mini_cross_show", "mini_cross_clicked"] : ["mini_cross_show"], EventNames);
        if (!opens) Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains(storeUrl));
    }

    [Fact]
    public void WithoutAVideoDecoderThePlayerIsNeverPreparedOneWarningIsLoggedAndTheGameGoesOn()
    {
        var manager = f.Run("", 0);
        // Replaced after Run, because Run itself installs the scripted backend.
        VideoOutput.Backend = new UnavailableVideoBackend("no ffmpeg here");
        for (var i = 0; i < 3; i++)
        {
            manager.PrepareVideo();
            // 2.3 seconds outlast the manager's waiting limit, so each round gives an attempt time
            // to fail. Three rounds with one warning show that it is not repeated.
            f.Seconds(2.3f);
            Assert.False(manager.VideoPrepared);
        }
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("no ffmpeg here"));
    }
}

/// <summary>The panel as a step of the break after a building falls.</summary>
public sealed class PromotionBreakStepTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    private PromotionBreakStep Step()
    {
        var root = new SceneObject(f.Host!.World, "Hud");
        return PromotionPanelBuilder.Build(f.Host.World, root.Transform);
    }

    /// <summary>
    /// The first argument is null, so these tests work only while the step decides and shows
    /// without reading it.
    /// </summary>
    private static BuildingBreak Pause(bool advert = false) => new(null!, 0, false, 1) { AdvertShown = advert };

    [Fact]
    public void ItPreparesBetweenBreaksWantsABreakOnlyWithAVideoAndNoAdvertAndEndsByItself()
    {
        f.Run("", 0);
        var step = Step();
        Assert.False(step.WantsBreak(Pause()));
        f.Seconds(1.2f); // asked the manager to prepare on its own
        Assert.True(step.WantsBreak(Pause()));
        // The video is still ready here, so the advert alone causes the refusal.
        Assert.False(step.WantsBreak(Pause(advert: true)));

        var done = 0;
        step.ShowBreak(Pause(), () => done++);
        Assert.True(step.view!.Playing);
        // The two waits end 0.5 seconds before and 0.1 seconds after the show time, so the
        // callback must come inside that window.
        f.Seconds(step.showSeconds - 0.5f);
        Assert.Equal(0, done);
        f.Seconds(0.6f);
        Assert.Equal(1, done);
        Assert.False(step.view.SceneObject.ActiveSelf);
        f.Settle();
        Assert.Equal("crowd_control", f.Manager.ShowableOne?.id); // closing moved the rotation on
    }

    [Fact]
    public void ClosingOrTappingEndsTheStepOnceAndATapOpensTheStore()
    {
        f.Run("", 0);
        var step = Step();
        f.Seconds(1.2f);
        var done = 0;
        step.ShowBreak(Pause(), () => done++);
        step.Tap();
        // The tap has already ended the step, so this call must not run the callback a second
        // time.
        step.Close();
        Assert.Equal(1, done);
        Assert.Equal([f.Manager.Items[0].storeUrl], ((LoggingUrlOpener)PlatformServices.UrlOpener).Opened);

        // The rotation has to finish moving on and the step has to prepare the next video before
        // it can be shown. The second round proves that the step can be used again.
        f.Settle();
        f.Seconds(1.2f);
        step.ShowBreak(Pause(), () => done++);
        step.Close();
        Assert.Equal(2, done);
    }

    [Fact]
    public void WithoutCrossPromotionItNeverWantsABreak()
    {
        f.Run("", 0, enabled: false);
        var step = Step();
        // The same wait is enough for a video to be ready when promotion is enabled, so the
        // refusal below is not a matter of timing.
        f.Seconds(1.2f);
        Assert.False(step.WantsBreak(Pause()));
        Assert.Empty(f.Video.Opened);
    }
}
