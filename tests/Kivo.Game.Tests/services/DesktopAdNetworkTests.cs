/*
 * Runs DesktopAdNetwork, which plays its adverts inside the game, under the Ads controller and
 * checks timing, screen, sound, pause and reward. Start installs the network in GamePlatform and
 * then starts Ads on it; tests move time on with Seconds, using waits that fit the short durations
 * in Quick. An advert loads for LoadLatency, waits OpenDelay after it is asked to show, then
 * DesktopAdScreen covers the game until it closes. Closing releases the pause and lets Ads report
 * the outcome, which tests read from the logged events, the answers list and GamePause.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Game.Tests.presentation;

namespace Kivo.Game.Tests.services;

public sealed class DesktopAdNetworkTests : IDisposable
{
    /// <summary>
    /// Waits in the tests are built on these values: one second covers a load of 0.5 s, and half a
    /// second covers an opening of 0.25 s. Changing one means checking the waits and the expected
    /// ranges below.
    /// </summary>
    private static readonly DesktopAdSettings Quick = new()
    {
        LoadLatency = 0.5f,
        OpenDelay = 0.25f,
        InterstitialSeconds = 2f,
        RewardedSeconds = 3f,
        RewardedRetrySeconds = 1f,
    };

    private readonly AdsFixture f = new();
    /// <summary>
    /// Filled by the rewarded callbacks in order; tests compare the whole list, so a second answer
    /// to one request would fail them.
    /// </summary>
    private readonly List<RewardedVideoState> answers = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The network has to be in GamePlatform before the fixture starts Ads, or Ads would start on
    /// another one. InterstitialAllowed is set by hand because no play is completed in these tests.
    /// </summary>
    private (Ads Ads, DesktopAdNetwork Network) Start(DesktopAdSettings? settings = null, bool closesItself = false, bool interstitialAsVideo = false)
    {
        var network = new DesktopAdNetwork(settings ?? Quick, closesItself, PlatformServices.Settings);
        GamePlatform.AdMediation = network;
        var ads = f.Start(remote: ("interstitial_as_rewarded_video", interstitialAsVideo));
        ads.InterstitialAllowed = true;
        return (ads, network);
    }

    private DesktopAdScreen Screen => f.World.FindFirst<DesktopAdScreen>()!;

    private bool Covered => Screen.canvas!.SceneObject.ActiveSelf;

    /// <summary>
    /// The cast holds only while the silent backend is installed; the test that records sounds uses
    /// its own variable instead.
    /// </summary>
    private static SilentAudioBackend Audio => (SilentAudioBackend)AudioOutput.Backend;

    private void Seconds(float s) => f.Host.RunSeconds(s);

    /// <summary>Passes the first caps (30 s after start, 20 s after the start's rewarded time).</summary>
    private void PastTheFirstCaps(Ads ads) => ads.lastInterstitialShowTime = ads.lastRewardedVideoShowTime = f.Now - 1000f;

    [Fact]
    public void LoadsAnswerAfterTheirLatencyOnTheMainThreadAndAnUnfilledCycleGivesUpAfterThreeRequests()
    {
        // With a fill rate of 0 no load finds an advert. The request is still open at 0.25 s, has
        // failed once by 0.75 s and has used up its three loads by 2.25 s.
        var (ads, network) = Start(Quick with { FillRate = 0f });
        Seconds(0.25f);
        Assert.True(ads.requestingInterstitial);
        Seconds(0.5f);
        Assert.Equal(1, network.InterstitialLoads);
        Assert.Equal(InterstitialState.LoadFailed, ads.interstitialState);
        Seconds(1.5f);
        Assert.Equal(3, network.InterstitialLoads);
        Assert.False(ads.requestingInterstitial);
        Assert.False(network.IsRewardedVideoAvailable());
        Seconds(2f);
        // Two more seconds bring no fourth load, so the cycle has really ended and is not just
        // waiting.
        Assert.Equal(3, network.InterstitialLoads);
    }

    [Fact]
    public void AnInterstitialCoversTheScreenAndPausesTheGameUntilThePlayerClosesItAfterItsCountdown()
    {
        var (ads, network) = Start();
        Seconds(1f);
        Assert.Equal(InterstitialState.Available, ads.interstitialState);
        PastTheFirstCaps(ads);
        var finished = 0;

        ads.ShowInterstitial(() => finished++);
        // The opening delay has not passed yet, so nothing covers the game in the frame of the
        // call.
        Assert.False(Covered);
        Seconds(0.5f);
        Assert.True(Covered);
        // The callback has already run while the advert is on screen; it does not wait for the
        // close.
        Assert.Equal(1, finished);
        Assert.Equal(["ad_fs_requested", "ad_fs_shown"], f.Events);
        Assert.True(GamePause.IsHeldBy(GamePause.ADVERT));
        // Game time stands still from here, yet the advert's countdown goes on, so it cannot
        // depend on the scaled clock.
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.True(Audio.AllPaused);
        Assert.False(Screen.closeButton!.SceneObject.ActiveSelf);
        // During the countdown the network refuses to close too, not just the hidden button.
        Assert.False(network.Close());

        Seconds(1f);
        Screen.card!.SceneObject.GetComponent<Kivo.Engine.UI.Button>()!.Press();
        // The advert has now been open for about 0.25 + 1 + 1.25 = 2.5 s, past its 2 s countdown.
        Seconds(1.25f);
        Assert.True(Covered); // a player closes it: it does not go by itself
        Assert.True(Screen.closeButton.SceneObject.ActiveSelf);
        Screen.closeButton.Press();
        Seconds(0.25f);

        Assert.False(Covered);
        Assert.Equal(["ad_fs_requested", "ad_fs_shown", "ad_fs_clicked"], f.Events);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(Audio.AllPaused);
        Assert.True(ads.requestingInterstitial); // the next one is on its way
    }

    [Fact]
    public void EachAdvertShowsItsKindOnTheCardAndItsLittleSceneMovesWhileItShows()
    {
        var (ads, _) = Start();
        Seconds(1f);
        PastTheFirstCaps(ads);
        ads.ShowInterstitial(() => { });
        Seconds(0.5f);
        var art = Screen.art!;
        Assert.True(Screen.learnMore!.SceneObject.ActiveInHierarchy);
        Assert.False(Screen.progressTrack!.ActiveSelf);
        Assert.True(art.trophy!.SceneObject.ActiveSelf && !art.meteor!.SceneObject.ActiveSelf);
        // Taken before the wait so that ring and picture can be compared with themselves later.
        var (ring, trophyAt) = (Screen.countdownRing!.FillAmount, art.trophy.AnchoredPosition);
        Seconds(0.4f);
        // 0.4 s is a fifth of the 2 s countdown; the bounds ask only that the ring has lost at
        // least 0.1 and is not yet empty.
        Assert.InRange(Screen.countdownRing.FillAmount, 0.05f, ring - 0.1f);
        Assert.NotEqual(trophyAt, art.trophy.AnchoredPosition);
        // "Learn more" is a click on the advert.
        Screen.learnMore.Press();
        Seconds(1.5f);
        Assert.Contains("ad_fs_clicked", f.Events);
        // About 2.15 s have passed since opening, so the countdown is over and its ring gives way
        // to the close button.
        Assert.False(Screen.countdownRing.Transform.Parent!.SceneObject.ActiveSelf);
        Screen.closeButton!.Press();
        Seconds(0.5f);

        // Played after the interstitial on the same screen, so the parts of the first advert must
        // also be hidden again.
        ads.ShowRewardedVideo("hud", answers.Add);
        Seconds(0.5f);
        Assert.False(Screen.learnMore.SceneObject.ActiveInHierarchy);
        Assert.True(Screen.progressTrack.ActiveSelf);
        Assert.True(art.meteor.SceneObject.ActiveSelf && !art.trophy.SceneObject.ActiveSelf);
        var (shown, meteorAt) = (Screen.ProgressShown, art.meteor.AnchoredPosition);
        Seconds(0.5f);
        Assert.True(Screen.ProgressShown > shown, $"the bar stayed at {Screen.ProgressShown}");
        Assert.NotEqual(meteorAt, art.meteor.AnchoredPosition);
    }

    [Fact]
    public void WithoutAPlayerAnInterstitialClosesItselfAtTheEndOfItsCountdown()
    {
        var (ads, _) = Start(closesItself: true);
        Seconds(1f);
        PastTheFirstCaps(ads);
        ads.ShowInterstitial(() => { });
        Seconds(0.5f);
        Assert.True(Covered);
        // Together with the quarter second already open, this passes the 2 s countdown, and nobody
        // presses anything.
        Seconds(2f);
        Assert.False(Covered);
        Assert.False(GamePause.IsPaused);
    }

    [Theory]
    [InlineData(false, RewardedVideoState.Watched)]
    [InlineData(true, RewardedVideoState.Closed)]
    public void ARewardedVideoRewardsOnlyWhenItRunsToItsEnd(bool skip, RewardedVideoState answer)
    {
        var (ads, network) = Start();
        Seconds(1f);
        Assert.True(ads.RewardedVideoReady);

        ads.ShowRewardedVideo("hud", answers.Add);
        // The shield goes up with the request, before the advert itself covers the game.
        Assert.True(f.Shield.SceneObject.ActiveSelf);
        Seconds(0.5f);
        Assert.True(Covered);
        // The video on screen is spent, so none is ready until the next one has loaded.
        Assert.False(ads.RewardedVideoReady);
        // Unlike an interstitial's, this button is there from the start, as leaving early merely
        // costs the reward.
        Assert.True(Screen.closeButton!.SceneObject.ActiveSelf);
        Seconds(1f);
        // Open for about 1.25 s of 3 s, which is 0.42 of the bar.
        Assert.InRange(Screen.ProgressShown, 0.2f, 0.5f);
        if (skip) Screen.closeButton.Press();
        // Enough for the video that was not skipped to reach its 3 s end; the skipped one has long
        // closed.
        Seconds(3f);

        Assert.False(Covered);
        Assert.Equal([answer], answers);
        Assert.Equal(!skip, f.Events.Contains("ad_rw_watched"));
        Assert.False(GamePause.IsPaused);
        Seconds(1f);
        Assert.True(ads.RewardedVideoReady); // the next video loaded in the background
        Assert.Null(network.Advert);
    }

    /// <summary>Counts the back-key presses that reach the game's behaviours.</summary>
    private sealed class BackKeyWatcher : Behaviour
    {
        public int Presses;

        protected override void OnFrame()
        {
            // Reads the key as a game behaviour would, so a press that the advert has taken is not
            // counted.
            if (World.Input.BackPressed) Presses++;
        }
    }

    /// <summary>
    /// The interstitial's callback is ignored; only rewarded videos add to answers.
    /// </summary>
    private void Show(Ads ads, DesktopAdvertKind kind)
    {
        if (kind == DesktopAdvertKind.Interstitial) ads.ShowInterstitial(() => { });
        else ads.ShowRewardedVideo("hud", answers.Add);
    }

    /// <summary>Seconds the advert has been open when Escape is pressed; null: pressed while it is still opening.</summary>
    public static TheoryData<string, DesktopAdvertKind, float?, bool> BackKeyCases => new()
    {
        { "an interstitial's countdown ignores it", DesktopAdvertKind.Interstitial, 1f, false },
        { "an interstitial whose close button is there closes", DesktopAdvertKind.Interstitial, 2.25f, true },
        { "a rewarded video ends early without the reward", DesktopAdvertKind.RewardedVideo, 1f, true },
        { "an advert still opening takes it too", DesktopAdvertKind.RewardedVideo, null, false },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyDoesWhatTheAdvertsCloseButtonDoesAndNeverReachesTheGameUnderIt(string name, DesktopAdvertKind kind, float? openFor, bool closes)
    {
        var (ads, network) = Start();
        var game = new SceneObject(f.World, "battle").AddComponent<BackKeyWatcher>();
        Seconds(1f);
        PastTheFirstCaps(ads);
        Show(ads, kind);
        if (openFor is { } seconds)
        {
            // Exactly the opening delay, so the seconds that follow are time the advert has been
            // open.
            Seconds(0.25f);
            Assert.True(Covered, name);
            Seconds(seconds);
        }

        f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        // The is test binds tighter than ==, so this compares closes with whether the advert is
        // gone.
        Assert.True(closes == network.Advert is null, name);
        // In the case where the advert is still opening, the game is expected to be paused
        // already.
        Assert.Equal(closes, !GamePause.IsPaused);
        Assert.Equal(0, game.Presses);
        if (kind == DesktopAdvertKind.RewardedVideo && closes)
        {
            Assert.Equal([RewardedVideoState.Closed], answers);
            Assert.DoesNotContain("ad_rw_watched", f.Events);
        }

        // Once the advert is gone the key is the game's again.
        Seconds(2.5f);
        // Ends whatever is still open: the interstitial is past its countdown by now, and a
        // rewarded video can be closed at any moment. For an advert already gone the result does
        // not matter.
        network.Close();
        Seconds(0.25f);
        Assert.Null(network.Advert);
        f.Host.Input.Press(Key.Escape);
        f.Host.Step();
        // Only the second press counts, so the first was not passed on late either.
        Assert.Equal(1, game.Presses);
    }

    /// <summary>
    /// The columns are the kind of advert, whether sound effects are on, and whether the
    /// application is paused while the advert's sound plays.
    /// </summary>
    public static TheoryData<DesktopAdvertKind, bool, bool> StartSoundCases => new()
    {
        { DesktopAdvertKind.Interstitial, true, false },
        { DesktopAdvertKind.RewardedVideo, true, true },
        { DesktopAdvertKind.Interstitial, false, false },
    };

    [Theory]
    [MemberData(nameof(StartSoundCases))]
    public void AnAdvertOpensWithItsStartSoundWhichPlaysOnWhileTheGamesSoundsWait(DesktopAdvertKind kind, bool effectsOn, bool applicationAwayMeanwhile)
    {
        var audio = new RecordingAudioBackend();
        // Installed before Start so that it records from the first sound on.
        AudioOutput.Backend = audio;
        var (ads, network) = Start();
        Preference.Instance.SfxOn = effectsOn;
        Seconds(1f);
        PastTheFirstCaps(ads);
        // Half a second of the game's own, started just before the advert: it waits for the advert.
        new SceneObject(f.World, "game").AddComponent<AudioSource>().PlayOneShot(AudioClip.FromPcm("game_effect", new float[500], 1, 1000));
        Show(ads, kind);
        Seconds(0.25f);
        Assert.True(Covered);
        Assert.Equal(effectsOn ? 1 : 0, audio.Played.Count(n => n == GameSounds.AdvertStart));
        Assert.Equal(effectsOn, audio.Sounding(GameSounds.AdvertStart));
        if (applicationAwayMeanwhile)
        {
            // The window in the background holds even the advert's sound.
            f.World.SetPaused(true);
            Seconds(1f);
            // A second of pause has gone by and the sound is still not over, though one running
            // second is enough to end it below.
            Assert.True(audio.Sounding(GameSounds.AdvertStart));
            f.World.SetPaused(false);
        }

        Seconds(1f); // longer than the start sound
        Assert.False(audio.Sounding(GameSounds.AdvertStart));
        // Only half a second long, it would have ended by now had it not been held back by the
        // advert.
        Assert.True(audio.Sounding("game_effect"));
        Seconds(1.25f);
        // At least 2.25 s have been open, so the interstitial's countdown is over; the rewarded
        // video is closed before its end.
        Assert.True(network.Close());
        // Longer than the effect's half second, so after the close it has played out.
        Seconds(0.75f);
        Assert.False(audio.Sounding("game_effect"));
        Assert.Equal(effectsOn ? 1 : 0, audio.Played.Count(n => n == GameSounds.AdvertStart));
    }

    [Fact]
    public void TheApplicationsPauseStopsTheAdvertsClock()
    {
        var (ads, network) = Start();
        Seconds(1f);
        ads.ShowRewardedVideo("hud", answers.Add);
        Seconds(1f);
        // About 0.75 s at this point, since the first quarter second went on opening.
        var elapsed = network.Advert!.Elapsed;

        f.World.SetPaused(true);
        Seconds(5f);
        Assert.Equal(elapsed, network.Advert!.Elapsed);
        f.World.SetPaused(false);
        // Added to the 0.75 s from before the pause, this passes the 3 s length. The five paused
        // seconds must not count, or the advert would already be gone above.
        Seconds(3f);
        Assert.Null(network.Advert);
        Assert.Equal([RewardedVideoState.Watched], answers);
    }

    [Fact]
    public void AShowThatFailsLeavesTheGameRunningAndAnswersFailed()
    {
        // A failure rate of 1 makes each show fail. The answer comes at the end of the opening
        // delay, without the screen or the pause ever being left on.
        var (ads, _) = Start(Quick with { ShowFailureRate = 1f }, interstitialAsVideo: true);
        Seconds(1f);

        ads.ShowRewardedVideo("hud", answers.Add);
        Seconds(0.25f);
        Assert.Equal([RewardedVideoState.Failed], answers);
        Assert.False(GamePause.IsPaused);
        Assert.False(Covered);
        Seconds(1f);
        Assert.False(f.Shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnInterstitialServingARewardedRequestPausesTheGameWhileOpenAndRewardsWhenClosed()
    {
        var (ads, network) = Start(Quick with { FillRate = 1f }, closesItself: true, interstitialAsVideo: true);
        Seconds(1f);
        // Only the interstitial is there: the network's rewarded video is taken out of the way.
        network.ShowRewardedVideo();
        Seconds(0.5f);
        network.Close();
        // Short enough that the next video has not loaded yet, which leaves the interstitial as
        // the only advert to serve.
        Seconds(0.25f);
        Assert.False(ads.RewardedVideoReady);
        Assert.True(ads.RewardedVideoCanBeServed);

        ads.ShowRewardedVideo("hud", answers.Add);
        Seconds(0.5f);
        Assert.True(Covered);
        Assert.True(GamePause.IsPaused);
        // The interstitial closes itself after its countdown, and that close is what gives the
        // reward.
        Seconds(2f);
        Assert.Equal([RewardedVideoState.Watched], answers);
        Assert.False(GamePause.IsPaused);
        Assert.Contains("fs_as_rw_watched", f.Events);
    }

    [Fact]
    public void AnAdvertThatFailsToShowIsSpentAndTheNextOneIsLoadedAfresh()
    {
        var (ads, network) = Start(Quick with { ShowFailureRate = 1f });
        Seconds(1f);
        PastTheFirstCaps(ads);
        Assert.True(network.IsInterstitialReady());
        Assert.True(network.IsRewardedVideoAvailable());

        ads.ShowInterstitial(() => { });
        ads.ShowRewardedVideo("hud", answers.Add);
        // Both adverts are spent by the call to show them, before the failure is reported.
        Assert.False(network.IsInterstitialReady());
        Assert.False(network.IsRewardedVideoAvailable());
        Seconds(0.25f);
        // Both requests are logged at the calls and both failures after the opening delay, hence
        // requests first.
        Assert.Equal(["ad_fs_requested", "ad_rw_clicked", "ad_fs_show_failed", "ad_rw_show_failed"], f.Events);
        Assert.Equal([RewardedVideoState.Failed], answers);
        Assert.Equal(InterstitialState.Available, ads.interstitialState); // the controller still takes the spent one for loaded

        // The controller's retry asks for a new interstitial; the network loads its next video by itself.
        Seconds(0.5f);
        // The first load and the retry's; 0.5 s is just the time one load takes.
        Assert.Equal(2, network.InterstitialLoads);
        Assert.True(network.IsInterstitialReady());
        Assert.True(network.IsRewardedVideoAvailable());
    }

    [Fact]
    public void TheDemosPlayerClicksEachAdvertOnce()
    {
        // Built by hand because Start does not set ClicksEachAdvert.
        var network = new DesktopAdNetwork(Quick, closesItself: true, PlatformServices.Settings) { ClicksEachAdvert = true };
        GamePlatform.AdMediation = network;
        var ads = f.Start();
        Seconds(1f);
        PastTheFirstCaps(ads);
        ads.InterstitialAllowed = true;
        ads.ShowInterstitial(() => { });
        // Covers the opening delay and the whole countdown, so a repeated click would have had
        // time to appear.
        Seconds(3f);
        Assert.Single(f.Events, e => e == "ad_fs_clicked");
        Assert.Null(network.Advert);
    }

    [Fact]
    public void TheAdvertiserIdIsMadeOnceAndKeptInTheSettings()
    {
        var store = PlatformServices.Settings;
        var first = DesktopAdSettings.AdvertiserId(store);
        Assert.True(Guid.TryParse(first, out _));
        // The network is given the same store and must read the id kept there, not make a new one.
        Assert.Equal(first, new DesktopAdNetwork(Quick, false, store).GetAdvertiserId());

        // A value that is no valid id is replaced and stored again, with a warning, so a damaged
        // setting heals at the next read.
        store.SetString(DesktopAdSettings.ADVERTISER_ID, "not an id");
        var replaced = DesktopAdSettings.AdvertiserId(store);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, store.GetString(DesktopAdSettings.ADVERTISER_ID));
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains(DesktopAdSettings.ADVERTISER_ID));
    }

    [Fact]
    public void SettingsOutsideTheirRangeAreBroughtInWithAWarning()
    {
        var store = PlatformServices.Settings;
        store.SetFloat(DesktopAdSettings.FILL_RATE, 1.5f);
        store.SetFloat(DesktopAdSettings.SHOW_FAILURE_RATE, -0.5f);
        store.SetInt(DesktopAdSettings.LOAD_LATENCY_MS, 250);
        store.SetFloat(DesktopAdSettings.REWARDED_SECONDS, 0f);

        var s = DesktopAdSettings.FromSettings(store);

        // 1.5 comes down to 1, -0.5 up to 0, and 0 s up to the shortest video of 0.5 s; 250 ms
        // becomes 0.25 s. The interstitial's length was not set and has its default of 5 s.
        Assert.Equal((1f, 0f, 0.25f, 0.5f, 5f), (s.FillRate, s.ShowFailureRate, s.LoadLatency, s.RewardedSeconds, s.InterstitialSeconds));
        // One for each of the three values moved into range; the valid latency and the unset
        // length give none.
        Assert.Equal(3, f.Log.Messages(LogLevel.Warning).Count());
    }
}
