/*
 * Follows the advert controller through whole requests: starting the network, loading and
 * retrying, showing, and answering the caller. Each test starts the controller through the
 * fixture, makes a request, then raises the network's events by hand in the order a real advert
 * would, and checks the answers, logged events, network calls and cap times. Events raised on the
 * test's own thread take effect at once, while those from another thread wait for the next frame.
 * A frame lasts a quarter of a second, so times can be compared exactly.
 */
namespace Kivo.Game.Tests.services;

public sealed class AdsFlowTests : IDisposable
{
    private readonly AdsFixture f = new();
    /// <summary>
    /// Collects the answers given to requests made with Answer; comparing the whole list also
    /// proves that nobody was answered twice.
    /// </summary>
    private readonly List<RewardedVideoState> answers = new();

    public void Dispose() => f.Dispose();

    private void Answer(RewardedVideoState s) => answers.Add(s);

    /// <summary>
    /// At 0.25 s a frame, 11 frames are 2.75 s and still short of the 3 s delay, while 12 reach it
    /// exactly. With no delay the load is asked for during the start itself, before any frame.
    /// </summary>
    [Theory]
    [InlineData(3f, 11, 0)]
    [InlineData(3f, 12, 1)]
    [InlineData(0f, 0, 1)]
    public void InitStartsTheNetworkWithTheConfiguredKeyAndLoadsAfterTheDelay(float delay, int frames, int loads)
    {
        var ads = f.Start(delay, ("ironsource_id", "a1b2c3d4"));
        f.Host.Step(frames);

        // The order matters: the network gets the user id before it is initialised.
        Assert.Equal(["SetUserId(advertiser-1)", "Init(a1b2c3d4)"], f.Network.Calls.Take(2));
        Assert.Equal(loads, f.Network.Loads);
        Assert.True(ads.Initialized);
        // Init stamps its own time as the last interstitial, so the first cap counts from the
        // start of the controller.
        Assert.Equal(f.Now - frames * 0.25f, ads.lastInterstitialShowTime);

        ads.Init("other"); // a second call (the next read-back) does nothing
        Config.Instance.Init();
        Assert.Single(f.Network.Calls, c => c.StartsWith("Init(", StringComparison.Ordinal));
    }

    /// <summary>
    /// A cycle is three loads. Start makes the first, and each of the first two failures asks for
    /// another at once, without a frame in between; the third failure ends the cycle.
    /// </summary>
    [Fact]
    public void ThreeFailedLoadsEndACycleUntilTheNextRequestStartsAnother()
    {
        var ads = f.Start();
        f.Network.LoadFails();
        f.Network.LoadFails();
        Assert.True(ads.requestingInterstitial);
        Assert.Equal(3, f.Network.Loads);
        f.Network.LoadFails();
        Assert.Equal(3, f.Network.Loads);
        Assert.False(ads.requestingInterstitial);
        Assert.Equal(InterstitialState.LoadFailed, ads.interstitialState);

        // Both times go 1000 s back, so that no time cap can be what decides the request below.
        ads.lastInterstitialShowTime = ads.lastRewardedVideoShowTime = f.Now - 1000f;
        Assert.True(ads.CanShowInterstitial);
        var finished = 0;
        ads.ShowInterstitial(() => finished++);
        // The failure is logged when a request meets it and not when the loads fail, which is why
        // it comes after the request.
        Assert.Equal(["ad_fs_requested", "ad_fs_load_failed"], f.Events);
        Assert.Equal(1, finished);
        Assert.Equal(4, f.Network.Loads);
        // The request finished without an advert but opened a new cycle, with the attempts back at
        // zero and a load under way.
        Assert.Equal((InterstitialState.NotReady, 0, true), (ads.interstitialState, ads.nInterstitialAttempts, ads.requestingInterstitial));

        f.Network.Loaded();
        Assert.Equal(InterstitialState.Available, ads.interstitialState);
        Assert.False(ads.requestingInterstitial);
    }

    [Fact]
    public void AShownInterstitialFinishesTheRequestWhenItOpensAndPreloadsTheNextWhenItCloses()
    {
        var ads = f.StartReady();
        f.Network.InterstitialReady = true;
        // An arbitrary count that the controller must store when the advert opens, as the base for
        // the cap on plays.
        Profile.Instance.PlayCount = 7;
        var finished = 0;

        ads.ShowInterstitial(() => finished++);
        // The caller waits for the advert to open; opening, and not closing, is what finishes the
        // request.
        Assert.Equal(0, finished);
        f.Network.InterstitialShown();
        Assert.Equal(1, finished);
        Assert.Equal(["ad_fs_requested", "ad_fs_shown"], f.Events);
        Assert.Equal((true, 7, f.Now), (ads.interstitialShown, ads.nPlaysUntilLastAd, ads.lastInterstitialShowTime));
        Assert.Equal((1, 1), (ads.InterstitialsShown, ads.AdvertsShown));
        Assert.False(ads.CanShowInterstitial); // the 60 s cap now

        f.Network.InterstitialClicked();
        // Counted just before the close, so the difference is the preload alone.
        var loads = f.Network.Loads;
        f.Network.InterstitialCloses();
        Assert.Equal(loads + 1, f.Network.Loads);
        Assert.Equal(["ad_fs_requested", "ad_fs_shown", "ad_fs_clicked"], f.Events);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The request is logged even when it is refused. A refusal never reaches the network, a thrown
    /// exception leaves only a warning in the log, and a failure reported by the network has an
    /// event of its own.
    /// </summary>
    public static TheoryData<string, string[], int> ShowProblems => new()
    {
        // what goes wrong, events logged, network show calls
        { "not allowed", ["ad_fs_requested"], 0 },
        { "show throws", ["ad_fs_requested"], 1 },
        { "show fails", ["ad_fs_requested", "ad_fs_show_failed"], 1 },
    };

    [Theory]
    [MemberData(nameof(ShowProblems))]
    public void AnInterstitialThatIsNotShownStillFinishesTheRequestOnce(string problem, string[] events, int shows)
    {
        var ads = f.StartReady();
        f.Network.InterstitialReady = true;
        ads.InterstitialAllowed = problem != "not allowed";
        if (problem == "show throws") f.Network.ShowInterstitialThrows = new InvalidOperationException("activity gone");
        var finished = 0;

        ads.ShowInterstitial(() => finished++);
        // This failure arrives as an event after the call has returned, so the request stays open
        // until here, while the other two cases finish inside the call.
        if (problem == "show fails") f.Network.InterstitialShowFails();

        Assert.Equal(1, finished);
        Assert.Equal(events, f.Events);
        Assert.Equal(shows, f.Network.Calls.Count(c => c == "ShowInterstitial"));
        // An advert that never opened must not count as shown, or the next one would fall under
        // the longer cap for later adverts.
        Assert.False(ads.interstitialShown);
        if (problem == "show throws") Assert.Single(f.Log.Messages(Kivo.Engine.Core.LogLevel.Warning), m => m.Contains("activity gone"));
    }

    [Fact]
    public void AWatchedVideoRewardsItsCallerAndHoldsInterstitialsBackForTwentySeconds()
    {
        var ads = f.StartReady();
        f.Network.RewardedAvailable = true;

        ads.ShowRewardedVideo("hud", Answer);
        // The shield is up from the request on, before the network has opened anything.
        Assert.True(f.Shield.SceneObject.ActiveSelf);
        Assert.Equal(["ShowRewardedVideo"], f.Network.Calls.Where(c => c.StartsWith("Show", StringComparison.Ordinal)));
        f.Network.VideoOpens();
        f.Network.VideoRewards();
        f.Network.VideoCloses();
        // Four frames are one second, so the time of watching is expected at Now - 1 below.
        f.Host.Step(4);

        Assert.Equal([RewardedVideoState.Watched], answers);
        Assert.Equal(["ad_rw_clicked:hud", "ad_rw_shown:hud", "ad_rw_watched:hud"], f.Places);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
        Assert.Equal(f.Now - 1f, ads.lastRewardedVideoShowTime);
        Assert.Equal(1, ads.RewardedVideosWatched);
        f.Network.InterstitialReady = true;
        Assert.False(ads.CanShowInterstitial);
        // 1 s + 19 s = 20 s since the video, exactly where the cap lets interstitials through
        // again.
        f.Host.RunSeconds(19f);
        Assert.True(ads.CanShowInterstitial);
    }

    [Fact]
    public void AVideoClosedBeforeTheRewardGivesClosedAndChangesNoCap()
    {
        var ads = f.StartReady();
        f.Network.RewardedAvailable = true;
        var lastWatched = ads.lastRewardedVideoShowTime;

        ads.ShowRewardedVideo("hud", Answer);
        f.Network.VideoOpens();
        f.Network.VideoCloses();

        Assert.Equal([RewardedVideoState.Closed], answers);
        Assert.DoesNotContain("ad_rw_watched", f.Events);
        // Only a rewarded video moves the cap time, so closing early does not hold interstitials
        // back.
        Assert.Equal(lastWatched, ads.lastRewardedVideoShowTime);
        Assert.Equal(0, ads.RewardedVideosWatched);
        Assert.False(ads.RewardedVideoPending);
    }

    [Fact]
    public void ASecondRequestWhileOneIsPendingIsClosedAtOnceAndTheFirstGoesOnUnderTheNewPlace()
    {
        var ads = f.StartReady();
        f.Network.RewardedAvailable = true;
        var second = new List<RewardedVideoState>();

        ads.ShowRewardedVideo("hud", Answer);
        // The pending request keeps its caller but takes over this place, so the later events name
        // the shop while the answer still goes to the first caller.
        ads.ShowRewardedVideo("shop", second.Add);
        Assert.Equal([RewardedVideoState.Closed], second);
        Assert.Empty(answers);
        Assert.Single(f.Network.Calls, c => c == "ShowRewardedVideo");

        f.Network.VideoOpens();
        f.Network.VideoRewards();
        f.Network.VideoCloses();
        Assert.Equal([RewardedVideoState.Watched], answers);
        Assert.Equal(["ad_rw_clicked:hud", "ad_rw_clicked:shop", "ad_rw_shown:shop", "ad_rw_watched:shop"], f.Places);
    }

    /// <summary>
    /// The answer and the events are the same online and offline; only the toast tells the player
    /// which it was.
    /// </summary>
    [Theory]
    [InlineData(true, Ads.TOAST_NO_VIDEO)]
    [InlineData(false, Ads.TOAST_NO_INTERNET)]
    public void NothingToShowAnswersNotReadyAndToastsWhy(bool online, string toast)
    {
        var ads = f.StartReady();
        // Set after the fixture is built, because its constructor installs a probe that reports a
        // connection.
        NetworkReachability.Probe = () => online;

        ads.ShowRewardedVideo("hud", Answer);

        Assert.Equal([RewardedVideoState.NotReady], answers);
        Assert.Equal(["ad_rw_clicked", "ad_rw_not_available"], f.Events);
        Assert.Equal([toast], f.Toasts);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AVideoThatFailsToShowAnswersFailedOnceDropsTheShieldAndToastsTwice()
    {
        var ads = f.StartReady();
        f.Network.RewardedAvailable = true;

        ads.ShowRewardedVideo("hud", Answer);
        f.Network.VideoShowFails();
        f.Network.VideoCloses(); // a stray close after the failure answers nobody
        f.Host.Step(4);

        Assert.Equal([RewardedVideoState.Failed], answers);
        Assert.Equal(["ad_rw_clicked", "ad_rw_show_failed"], f.Events);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
        var toaster = f.World.FindFirst<DesktopToaster>()!;
        // One second has passed since the failure and the first toast is still up; the second
        // waits its turn. Each check below falls one toast length later, so the toasts are seen
        // one after the other.
        Assert.Equal(Ads.TOAST_NO_VIDEO, toaster.Current);
        f.Host.RunSeconds(DesktopToast.ShortSeconds);
        Assert.Equal(Ads.TOAST_VIDEO_FAILED, toaster.Current);
        f.Host.RunSeconds(DesktopToast.ShortSeconds);
        Assert.Null(toaster.Current);
        Assert.Equal([Ads.TOAST_NO_VIDEO, Ads.TOAST_VIDEO_FAILED], toaster.History);
    }

    [Fact]
    public void AReadyInterstitialServesARewardedRequestWhenConfiguredWithoutCountingForTheCaps()
    {
        var ads = f.Start(remote: ("interstitial_as_rewarded_video", true));
        // Both are needed: the event updates the controller's own state, and the flag is what the
        // network answers when asked.
        f.Network.Loaded();
        f.Network.InterstitialReady = true;
        Assert.True(ads.RewardedVideoCanBeServed);
        var lastInterstitial = ads.lastInterstitialShowTime;

        // No time has passed since the start, so the 30 s cap on a first interstitial would still
        // apply; serving a rewarded request is not held back by it.
        ads.ShowRewardedVideo("hud", Answer);
        Assert.Single(f.Network.Calls, c => c == "ShowInterstitial");
        Assert.True(f.Shield.SceneObject.ActiveSelf);
        f.Network.InterstitialShown();
        f.Network.InterstitialClicked();
        var loads = f.Network.Loads;
        f.Network.InterstitialCloses();
        f.Host.Step(4);

        // The network raises no reward for an interstitial, so having been shown and closed is
        // what counts as watched.
        Assert.Equal([RewardedVideoState.Watched], answers);
        Assert.Equal(["ad_rw_clicked:hud", "fs_as_rw_shown:hud", "fs_as_rw_watched:hud"], f.Places);
        Assert.DoesNotContain("ad_fs_shown", f.Events);
        Assert.DoesNotContain("ad_fs_clicked", f.Events);
        // The interstitial caps are untouched and the flag for this use is cleared, so the next
        // interstitial is an ordinary one again.
        Assert.Equal((false, lastInterstitial, false), (ads.interstitialShown, ads.lastInterstitialShowTime, ads.interstitialAsRewardedVideo));
        // The cap after a rewarded video does move, as if a real video had been watched.
        Assert.Equal(f.Now - 1f, ads.lastRewardedVideoShowTime);
        Assert.Equal(loads + 1, f.Network.Loads);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnInterstitialServingARewardedRequestThatFailsToShowAnswersFailedOnce()
    {
        var ads = f.Start(remote: ("interstitial_as_rewarded_video", true));
        f.Network.Loaded();
        f.Network.InterstitialReady = true;

        ads.ShowRewardedVideo("hud", Answer);
        f.Network.InterstitialShowFails();
        f.Host.Step(4);

        Assert.Equal([RewardedVideoState.Failed], answers);
        // The failure is logged twice, once for the interstitial and once for the rewarded request
        // it was serving.
        Assert.Equal(["ad_rw_clicked", "ad_fs_show_failed", "fs_as_rw_failed"], f.Events);
        // Both flags must be cleared on failure too, or later requests would be taken for part of
        // this one.
        Assert.False(ads.interstitialAsRewardedVideo);
        Assert.False(ads.RewardedVideoPending);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
        f.Host.RunSeconds(DesktopToast.ShortSeconds);
        Assert.Equal([Ads.TOAST_NO_VIDEO, Ads.TOAST_VIDEO_FAILED], f.Toasts);
    }

    [Fact]
    public void TheApplicationsPauseAndResumeReachTheNetwork()
    {
        f.Start();
        f.World.SetPaused(true);
        f.World.SetPaused(false);
        Assert.Equal(["Pause(True)", "Pause(False)"], f.Network.Calls.Where(c => c.StartsWith("Pause", StringComparison.Ordinal)));
        // The application's pause is separate from the game's own, which must not be left on after
        // the resume.
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void EventsRaisedOnAWorkerThreadReachTheHandlersOnTheMainThread()
    {
        var ads = f.StartReady();
        f.Network.RewardedAvailable = true;
        var mainThread = Environment.CurrentManagedThreadId;
        // Zero stands for no answer yet, since a managed thread id is never zero.
        var answeredOn = 0;
        ads.ShowRewardedVideo("hud", s => answeredOn = Environment.CurrentManagedThreadId);

        var worker = new Thread(() =>
        {
            f.Network.VideoOpens();
            f.Network.VideoCloses();
        });
        worker.Start();
        // Both events have been raised once the worker has ended, so a missing answer below means
        // they are queued and not late.
        worker.Join();
        Assert.Equal(0, answeredOn);
        // The frame delivers the queued events in order, and the closed video answers on the
        // thread that runs the step.
        f.Host.Step();
        Assert.Equal(mainThread, answeredOn);
    }
}
