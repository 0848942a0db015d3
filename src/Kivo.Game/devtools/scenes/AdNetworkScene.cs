/*
 * Plays the first level to its end by script and checks what the ad network does at each point.
 * Build sets up a data folder, short adverts and three remote values; Steps then yields an ordered
 * run of actions, each with checks that read the live game. The steps lean on one another: the
 * helper coroutines at the end save coin counts and the current battle in fields before they act,
 * and later checks compare the game with those fields. Moving or dropping a step can therefore
 * make a later one pass or fail for the wrong reason.
 */
using System.Collections;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// The desktop ad network over the battle: the breaks after the first two buildings show no
/// advert; at the level's end the banner offers to multiply the coins the last building brought
/// and a rewarded video is watched to its end, then "Next level" brings the level's one
/// interstitial (the battle paused under it, a click on it reported and kept from the buttons
/// underneath, closed once its countdown is over) before the next level loads. The scene is the player, so adverts wait
/// for its clicks; it plays on a data folder of its own with short adverts, and the caps that
/// would hold the first interstitial back are served away as remote values.
/// </summary>
internal sealed class AdNetworkScene : VisualScene
{
    /// <summary>
    /// Build writes both lengths to the settings, and the steps' time limits are worked out from
    /// them: 2 + 5 = 7 seconds for the countdown here, 3 + 10 = 13 for the video. Changing a length
    /// moves its limit with it.
    /// </summary>
    public const float InterstitialSeconds = 2f;
    public const float RewardedSeconds = 3f;

    /// <summary>
    /// Set in Build; the checks on design events read their log through it.
    /// </summary>
    private string folder = "";
    /// <summary>
    /// The first level's battle, saved by ClickOverRestart. It serves twice: to show that the click
    /// restarted nothing, and to tell the second level's battle from the first.
    /// </summary>
    private Gameplay? battle;
    /// <summary>
    /// The banked total from before the zombies come, so that SmiteZombies can wait for a rise and
    /// not for a fixed number.
    /// </summary>
    private int bankedBefore;
    /// <summary>
    /// Copied before the offer is tapped, as the reward is checked only after the offer has gone.
    /// </summary>
    private int offeredCoins;
    private int rewardedBefore;

    public override string Name => "ad-network";

    public override string Description => "no advert after a building; at the level's end a rewarded video on the banner, then the level's interstitial";

    /// <summary>
    /// Looked up on each use. It throws where a null would only leave the waits below to run out of
    /// time with no reason given.
    /// </summary>
    private static DesktopAdNetwork Network => GamePlatform.AdMediation as DesktopAdNetwork
        ?? throw new InvalidOperationException("the game's ad network is not the desktop one");

    /// <summary>
    /// Inactive objects are searched too, because the checks also read the screen while it is
    /// hidden. If none were found, the check that no advert covers the screen would fail, as its
    /// pattern needs a canvas.
    /// </summary>
    private static DesktopAdScreen? Screen(World world) => world.FindFirst<DesktopAdScreen>(includeInactive: true);

    private static RewardedOffer? Offer(World world) => world.FindFirst<RewardedOffer>(includeInactive: true);

    private static CoinBank? Bank(World world) => world.FindFirst<CoinBank>(includeInactive: true);

    /// <summary>
    /// Polled before the banner has come up: a null result only keeps the wait going.
    /// </summary>
    private static LevelCompleteBanner? Banner(World world) => world.FindFirst<LevelCompleteBanner>(includeInactive: true);

    /// <summary>
    /// True only for the advert's own hold. The banner holds the pause as DIALOG at the same time,
    /// so a plain "is the game paused" would prove nothing about the advert.
    /// </summary>
    private static bool Paused => GamePause.IsHeldBy(GamePause.ADVERT);

    public override void Build(SceneContext scene)
    {
        folder = FreshDataFolder(scene, Name);
        var settings = PlatformServices.Settings;
        settings.SetFloat(DesktopAdSettings.INTERSTITIAL_SECONDS, InterstitialSeconds);
        settings.SetFloat(DesktopAdSettings.REWARDED_SECONDS, RewardedSeconds);
        // Headless is fixed at false, unlike in the other battle scenes, because the steps below
        // click the offer and the close button themselves.
        GameStartup.Install(scene.World, new GameLaunch(folder, scene.Seed, Demo: false, Headless: false));
        // An interstitial at the first level's end: no plays needed, no wait after start or after a video.
        var server = new OverlaidRemoteConfig(RemoteConfig.Service);
        server.Serve("games_for_interstitial", 0);
        server.Serve("first_interstitial_capping_time", 0f);
        server.Serve("interstitial_reward_capping_time", 0f);
        // Put in place only after its three values are set, and after Install, so it wraps the
        // service found at that point.
        RemoteConfig.Service = server;
    }

    /// <summary>
    /// The conditions are lambdas, read when a step is run and not when it is yielded. Where a
    /// check has a last argument, it reads the value that the condition is about.
    /// </summary>
    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        // ShownBattle is tested first so that Network, which throws when the desktop network is
        // not in place, is not reached while the game is still booting.
        yield return Step("Boot, then the battle; the network loads its adverts", _ => Then(
                Until(() => ShownBattle is not null && Network.IsInterstitialReady() && Network.IsRewardedVideoAvailable()),
                Wait.Seconds(SceneManager.SplashFadeSeconds + 0.1f)))
            .Within(60f)
            .Check("the battle screen is on top", () => ShownBattle is not null)
            .Check("an interstitial is loaded", () => Network.IsInterstitialReady())
            .Check("a rewarded video is loaded", () => Network.IsRewardedVideoAvailable())
            .Check("no advert covers the screen", () => Screen(world)?.canvas is { SceneObject.ActiveSelf: false });
        // The developer keys (Z, X) work only while the debug panels show.
        yield return Step("Tab: the debug panels show", s => s.Press(DebugPanelToggle.ToggleKey))
            .Check("the panels are shown", () => world.FindFirst<DebugPanelToggle>()?.panel is { ActiveSelf: true });
        // ShownIndex counts from zero, so two falls take it from 0 to 2. The event log is checked
        // beside the counter because an advert could be requested and still not be shown.
        yield return Step("X, X: two buildings fall and no advert comes in their breaks", KnockDownTwo)
            .Within(60f)
            .Check("the last building of the row is shown", () => ShownIndex == 2, () => ShownIndex)
            .Check("no interstitial was asked for", () => Ads.Instance.InterstitialsShown == 0 && !DesignEvents(folder).Contains("ad_fs_requested"), () => string.Join(", ", DesignEvents(folder)));
        // This has to come before the last building falls: the offer below is made on the coins
        // which that building brought, and its check wants more than zero.
        yield return Step("Z, then Smite: zombies fall and bank their coins", SmiteZombies)
            .Within(20f)
            .Check("their coins were banked", () => Bank(world)!.bankedThisBattle > bankedBefore, () => Bank(world)!.bankedThisBattle);
        // Waits for the banner and not for the end of the break, as the banner stays until it is
        // clicked.
        yield return Step("X: the last building falls and the level's banner waits", s => Then(s.Press(Key.X), Until(() => Banner(world)?.Showing == true)))
            .Within(20f)
            .Check("the banner is up", () => BreakCoordinator.Instance?.Showing is LevelCompleteBanner)
            .Check("the battle waits behind it", () => GamePause.IsHeldBy(GamePause.DIALOG) && world.Clock.TimeScale == 0f, () => world.Clock.TimeScale)
            .Check("no advert covers it", () => Network.Advert is null);
        // The expected label is built from the live coins and multiplier, so a changed
        // configuration does not break the check. The second check keeps an offer of zero coins
        // from passing.
        yield return Step("The banner offers to multiply the last building's coins", _ => Until(() => Banner(world)?.offerButton is { SceneObject.ActiveInHierarchy: true }))
            .Within(20f)
            .Check("the offer names the coins and the multiplier", () => Banner(world)?.offerLabel?.Content == RewardedOffer.Label(Offer(world)!.lastBuildingCoins, Config.Instance.RewardMultiplier), () => Banner(world)?.offerLabel?.Content)
            .Check("for coins the building brought", () => Offer(world)!.lastBuildingCoins > 0, () => Offer(world)!.lastBuildingCoins);
        yield return Step("Tap the offer: the rewarded video plays", TapOffer)
            .Within(20f)
            .Check("a rewarded video covers the screen", () => Network.Advert is { Kind: DesktopAdvertKind.RewardedVideo, IsOpen: true })
            .Check("with its progress bar", () => Screen(world)?.progressTrack is { ActiveSelf: true })
            .Check("and a close button that skips it without the reward", () => Screen(world)?.closeLabel?.Content == "Skip (no reward)", () => Screen(world)?.closeLabel?.Content)
            .Check("the battle is paused under it", () => Paused);
        // Nothing is clicked here, since closing early would give up the reward. The extra is the
        // offered coins times the multiplier less one: 10 coins at a multiplier of 3 must add 20.
        yield return Step("It runs to its end and the coins are multiplied", _ => Until(() => Network.Advert is null))
            .Within(RewardedSeconds + 10f)
            .Check("the video counts as watched", () => Ads.Instance.RewardedVideosWatched == 1 && DesignEvents(folder).Contains("ad_rw_watched"), () => Ads.Instance.RewardedVideosWatched)
            .Check("the extra coins are banked", () => Offer(world)!.rewardedCoins - rewardedBefore == offeredCoins * (Config.Instance.RewardMultiplier - 1), () => Offer(world)!.rewardedCoins - rewardedBefore)
            .Check("the offer is gone", () => Offer(world)?.Offered == false && Banner(world)?.offerButton is { SceneObject.ActiveInHierarchy: false })
            .Check("the banner still waits", () => Banner(world)?.Showing == true);
        // The step before ended with no advert up, so an open one here must be new.
        yield return Step("Next level: the level's interstitial covers the screen", s => Then(ClickWhenShown(s, () => Banner(world)?.continueButton), Until(() => Network.Advert is { IsOpen: true })))
            .Within(20f)
            .Check("it is the level's interstitial", () => Network.Advert?.Kind == DesktopAdvertKind.Interstitial && BreakCoordinator.Instance?.Showing is InterstitialBreakStep)
            .Check("the advert is drawn over everything", () => Screen(world)?.canvas is { SceneObject.ActiveSelf: true, SortOrder: DesktopAdScreen.SortOrder })
            .Check("the battle is paused under it", () => Paused && world.Clock.TimeScale == 0f, () => world.Clock.TimeScale)
            .Check("it can be closed only after its countdown", () => Screen(world)?.closeButton is { SceneObject.ActiveSelf: false })
            .Check("it says when", () => Screen(world)?.status?.Content.StartsWith("You can close the advert in", StringComparison.Ordinal) == true, () => Screen(world)?.status?.Content);
        // A restart could be running, queued or waiting on its question without the battle having
        // changed yet, so all of these are checked beside the battle itself.
        yield return Step("A click over the Restart button lands on the advert", ClickOverRestart)
            .Check("the click is reported", () => DesignEvents(folder).Contains("ad_fs_clicked"), () => string.Join(", ", DesignEvents(folder)))
            .Check("the battle under it was not restarted", () => ReferenceEquals(Gameplay.Instance, battle) && SceneManager.Instance is { CurrentAction: null, QueuedActionCount: 0 })
            .Check("nor asked to restart", () => world.FindFirst<RestartConfirm>() is not { IsOpen: true });
        yield return Step("The countdown ends and the close button shows", _ => Until(() => Network.Advert is { CanClose: true }))
            .Within(InterstitialSeconds + 5f)
            .Check("the close button is shown", () => Screen(world)?.closeButton is { SceneObject.ActiveSelf: true })
            .Check("the countdown line is gone", () => Screen(world)?.status?.Content == "", () => Screen(world)?.status?.Content);
        // Relies on the battle saved by ClickOverRestart. Were that field still null, the first
        // level's own battle would count as the new one.
        yield return Step("Close: the advert goes and the next level comes", s => Then(ClickWhenShown(s, () => Screen(world)?.closeButton),
                Until(() => ShownBattle is not null && Gameplay.Instance is { } g && !ReferenceEquals(g, battle))))
            .Within(30f)
            .Check("no advert is up", () => Network.Advert is null && Screen(world)?.canvas is { SceneObject.ActiveSelf: false })
            .Check("the second level is played", () => BattleLevel.Instance?.Number == 2, () => BattleLevel.Instance?.Number)
            .Check("the battle runs again", () => !GamePause.IsPaused && world.Clock.TimeScale == 1f, () => world.Clock.TimeScale)
            .Check("one interstitial in the level", () => Ads.Instance.InterstitialsShown == 1, () => Ads.Instance.InterstitialsShown);
    }

    /// <summary>
    /// Each fall is awaited as a break that begins and then ends. Without the first wait the second
    /// would pass at once, before the break had begun, and the next X would come too early.
    /// </summary>
    private static IEnumerator KnockDownTwo(SceneContext scene)
    {
        for (var i = 0; i < 2; i++)
        {
            yield return scene.Press(Key.X);
            yield return Until(() => BreakCoordinator.Instance is { InBreak: true });
            yield return Until(() => BreakCoordinator.Instance is { InBreak: false });
        }
    }

    private IEnumerator SmiteZombies(SceneContext scene)
    {
        bankedBefore = Bank(scene.World)!.bankedThisBattle;
        yield return scene.Press(Key.Z);
        // Gives the zombies half a second to come in before Smite is used on them.
        yield return Wait.Seconds(0.5f);
        yield return ClickWhenShown(scene, () => scene.World.FindObject("SmiteSkill")?.GetComponent<Button>());
        yield return Until(() => Bank(scene.World)!.bankedThisBattle > bankedBefore);
    }

    private IEnumerator ClickOverRestart(SceneContext scene)
    {
        // Saved before the click, so that a restart caused by the click would show as a different
        // battle.
        battle = Gameplay.Instance;
        // Clicks the button's place without waiting for it to be shown, because the advert lies
        // over it.
        yield return scene.Click(battle!.restartButton!.RectTransform);
    }

    private IEnumerator TapOffer(SceneContext scene)
    {
        var offer = Offer(scene.World)!;
        // Both numbers are read before the tap; the next step compares the growth in rewarded
        // coins with them.
        offeredCoins = offer.lastBuildingCoins;
        rewardedBefore = offer.rewardedCoins;
        yield return ClickWhenShown(scene, () => Banner(scene.World)?.offerButton);
        // Returns as soon as the video opens, so the step's checks see it while it is still
        // playing.
        yield return Until(() => Network.Advert is { IsOpen: true });
    }
}
