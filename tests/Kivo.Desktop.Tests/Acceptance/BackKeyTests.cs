/*
 * Plays whole headless sessions of the game, feeding keys and clicks to the host's input and
 * reading the outcome back from SceneManager, Ads, Preference and the game's world. Each test
 * first runs frames until the battle is shown, then sends one input at a time and uses RunUntil to
 * wait for its visible result before sending the next. Popup state is read through the static
 * helpers only while a session is alive. The two sessions of the restart test share one data
 * folder, which links the first run to the second.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.UI;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The back key (Escape) and the game's popups as the desktop program starts the game, clicked with the pointer.</summary>
public sealed class BackKeyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no save or setting passes from one test to
    /// another.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The last entry of VisiblePopups counts as the top one. SceneManager.Instance is used without
    /// a check, so wait for the battle before asking.
    /// </summary>
    private static Popup? TopPopup => SceneManager.Instance.VisiblePopups.Count > 0 ? SceneManager.Instance.VisiblePopups[^1] : null;

    /// <summary>
    /// Joined to the TopPopup checks so that the next key or click is not sent while a scene action
    /// is still running or queued.
    /// </summary>
    private static bool Idle => SceneManager.Instance.CurrentAction is null && SceneManager.Instance.QueuedActionCount == 0;

    /// <summary>
    /// Finds inactive widgets too. Single throws when the name is missing or occurs twice in the
    /// popup.
    /// </summary>
    private static RectTransform Widget(Popup popup, string name) =>
        popup.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == name);

    [Fact]
    public void EscapeInTheBattleAsksFirstEscapeAgainStaysAndQuitEndsTheRunWithTheProfileWritten()
    {
        // Disposed in the finally block rather than by a using declaration, because the check for
        // save.dat must come after the session has ended.
        var game = new GameSession(data.Path, demo: false);
        try
        {
            Assert.True(game.RunUntil(() => game.ShownBattle is not null, 600), "the battle never came up");
            var screen = game.ShownBattle!;
            using var log = new CapturingLogSink();

            game.Host.Input.Press(Key.Escape);
            Assert.True(game.RunUntil(() => Idle && TopPopup is UIExit, 120), "Escape did not open the exit dialog");
            game.Host.Input.Press(Key.Escape);
            Assert.True(game.RunUntil(() => Idle && TopPopup is null, 120), "Escape did not close the exit dialog");
            // Two Escapes but one back press: the first reached the battle, the second was taken
            // by the open dialog.
            Assert.Equal(1, screen.BackPresses);
            Assert.Single(log.Entries, e => e.Message == BattleScreen.BackKeyMessage);
            Assert.Contains("back_presses=1", game.SummaryLine());

            game.Host.Input.Press(Key.Escape);
            Assert.True(game.RunUntil(() => Idle && TopPopup is UIExit, 120));
            Assert.True(game.ClickWhenReachable(Widget(TopPopup!, "Stay")));
            Assert.True(game.RunUntil(() => Idle && TopPopup is null, 120), "Stay did not close the exit dialog");
            // Stay may only close the dialog; a quit request here would mean both buttons end the
            // run.
            Assert.False(game.World.QuitRequested);

            game.Host.Input.Press(Key.Escape);
            Assert.True(game.RunUntil(() => Idle && TopPopup is UIExit, 120));
            Assert.True(game.ClickWhenReachable(Widget(TopPopup!, "Quit")));
            // Needs no further wait: the click itself runs one frame for the press and one for the
            // release.
            Assert.True(game.World.QuitRequested);
        }
        finally
        {
            game.Dispose();
        }
        Assert.True(File.Exists(Path.Combine(data.Path, "save.dat")), "the profile was not written");
    }

    [Fact]
    public void EscapeOverAnAdvertIsTheAdvertsAndNeverOpensTheExitDialog()
    {
        // Written before the session starts. At 60 frames a second the video lasts 180 frames and
        // the interstitial 90, which the frame counts below rely on.
        File.WriteAllText(data.File("settings.json"), """
            { "int": { "ads_load_latency_ms": 250 }, "float": { "ads_rewarded_seconds": 3, "ads_interstitial_seconds": 1.5 }, "string": {} }
            """);
        using var game = new GameSession(data.Path, demo: false);
        Assert.True(game.RunUntil(() => game.ShownBattle is not null && Ads.Instance.RewardedVideoReady, 600), "no battle with a video ready");
        var screen = game.ShownBattle!;
        var ads = Ads.Instance;
        var network = (DesktopAdNetwork)GamePlatform.AdMediation;
        // False both when there is no advert and when there is one that is not open.
        bool Open() => network.Advert is { IsOpen: true };

        // A rewarded video: Escape ends it early, as its skip button does, without the reward.
        var answers = new List<RewardedVideoState>();
        ads.ShowRewardedVideo("test", answers.Add);
        Assert.True(game.RunUntil(Open, 120), "the video never opened");
        game.Host.Step(30);
        game.Host.Input.Press(Key.Escape);
        // Escape comes about 30 frames into a 180-frame video and the wait adds at most 60, so the
        // video cannot have ended by running out.
        Assert.True(game.RunUntil(() => answers.Count == 1, 60), "Escape did not end the video");
        Assert.Equal(RewardedVideoState.Closed, answers[0]);

        // An interstitial (closing itself here, as in every run without a player): Escape in its countdown does nothing.
        Assert.True(game.RunUntil(() => network.IsInterstitialReady() && !ads.requestingInterstitial, 600), "no interstitial loaded");
        // Moves both show times 1000 seconds back, so that the video just shown does not hold back
        // the interstitial.
        ads.lastInterstitialShowTime = ads.lastRewardedVideoShowTime = (float)game.World.Clock.RealTime - 1000f;
        ads.ShowInterstitial(() => { });
        Assert.True(game.RunUntil(Open, 120), "the interstitial never opened");
        game.Host.Step(30);
        game.Host.Input.Press(Key.Escape);
        game.Host.Step();
        // About 31 of the 90 frames have passed, so an advert that is gone by now was closed by
        // the key.
        Assert.True(Open(), "Escape closed the interstitial during its countdown");
        Assert.True(game.RunUntil(() => network.Advert is null, 120), "the interstitial did not close at the end of its countdown");

        // Another 60 frames let an exit dialog opened late by one of the Escapes show itself
        // before the check.
        game.Host.Step(60);
        Assert.Null(TopPopup);
        Assert.Equal(0, screen.BackPresses);
        // With the advert gone the key is the battle's again.
        game.Host.Input.Press(Key.Escape);
        Assert.True(game.RunUntil(() => Idle && TopPopup is UIExit, 120), "Escape after the adverts did not open the exit dialog");
    }

    [Fact]
    public void TheSettingsButtonOpensSwitchesThatAreStillOffAfterARestart()
    {
        // A block rather than a using declaration: the first session must be disposed before the
        // second opens the same folder.
        using (var game = new GameSession(data.Path, demo: false))
        {
            Assert.True(game.RunUntil(() => game.ShownBattle is not null, 600), "the battle never came up");
            var hud = game.ShownBattle!.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == "SettingsButton");
            Assert.True(game.ClickWhenReachable(hud));
            Assert.True(game.RunUntil(() => Idle && TopPopup is SettingsPopup, 120), "the settings did not open");
            var settings = TopPopup!;
            Assert.True(game.ClickWhenReachable(Widget(settings, "Row0").GetComponentInChildren<Button>()!.RectTransform));
            Assert.True(game.ClickWhenReachable(Widget(settings, "Row1").GetComponentInChildren<Button>()!.RectTransform));
            // One click on each row's button must leave effects off and music on; the second
            // session expects the same pair.
            Assert.Equal((false, true), (Preference.Instance.SfxOn, Preference.Instance.MusicOn));
            Assert.True(SoundManager.Instance.MusicPlaying);
            Assert.True(game.ClickWhenReachable(Widget(settings, "Done")));
            Assert.True(game.RunUntil(() => Idle && TopPopup is null, 120), "Done did not close the settings");
        }

        using (var again = new GameSession(data.Path, demo: false))
        {
            Assert.True(again.RunUntil(() => again.ShownBattle is not null, 600));
            // Nothing is clicked in this session, so the pair has to come up as the first session
            // left it.
            Assert.Equal((false, true), (Preference.Instance.SfxOn, Preference.Instance.MusicOn));
            Assert.True(SoundManager.Instance.MusicPlaying, "the music switched on did not play at the next start");
        }
    }
}
