/*
 * Drives a scripted run of the game through its adverts: Build prepares the world, then Steps
 * yields the actions one after another, with a time limit where one is set and checks on the
 * outcome. The steps are a chain, so each starts from what the one before left behind: the zombies
 * must fall before the building, and the interstitial must close before the offer can be tapped.
 * Values needed for a before-and-after comparison are captured into fields by the private
 * routines, just ahead of the click or key that changes them. The static lookups search the world
 * afresh at each call, so a check sees the state at the moment it runs.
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
/// The desktop ad network over the battle: the break after a fall shows an interstitial (the
/// battle paused under it, a click on it reported and kept from the buttons underneath, closed
/// once its countdown is over), then the HUD offers to multiply the coins the fallen building
/// brought and a rewarded video is watched to its end. The scene is the player, so adverts wait
/// for its clicks; it plays on a data folder of its own with short adverts, and the caps that
/// would hold the first interstitial back are served away as remote values.
/// </summary>
internal sealed class AdNetworkScene : VisualScene
{
    /// <summary>
    /// Build writes both lengths into the desktop advert settings, and Steps adds slack to them for
    /// its limits: 2 + 5 = 7 seconds for the countdown to end, 3 + 10 = 13 for the video. Changing
    /// a length here moves the advert and its limit together.
    /// </summary>
    public const float InterstitialSeconds = 2f;
    public const float RewardedSeconds = 3f;

    private string folder = "";
    /// <summary>
    /// The battle that was running when the interstitial was clicked; the check compares it by
    /// reference, since a restart puts another Gameplay in its place.
    /// </summary>
    private Gameplay? battle;
    private int bankedBefore;
    /// <summary>
    /// Coins on offer just before the tap; with rewardedBefore it gives the check a fixed base,
    /// whatever the offer holds once the video is over.
    /// </summary>
    private int offeredCoins;
    private int rewardedBefore;

    public override string Name => "ad-network";

    public override string Description => "an interstitial in the break, clicked and closed, then a rewarded video watched to multiply the coins";

    /// <summary>
    /// Throws instead of returning null, so running with another ad network stops with a clear
    /// message and does not look like an advert that never loads.
    /// </summary>
    private static DesktopAdNetwork Network => GamePlatform.AdMediation as DesktopAdNetwork
        ?? throw new InvalidOperationException("the game's ad network is not the desktop one");

    /// <summary>
    /// Inactive objects are searched too, because the checks also read the advert screen while its
    /// canvas is switched off.
    /// </summary>
    private static DesktopAdScreen? Screen(World world) => world.FindFirst<DesktopAdScreen>(includeInactive: true);

    private static RewardedOffer? Offer(World world) => world.FindFirst<RewardedOffer>(includeInactive: true);

    private static CoinBank? Bank(World world) => world.FindFirst<CoinBank>(includeInactive: true);

    /// <summary>
    /// True only for the advert's own hold on the pause, so a pause held by a dialog alone does not
    /// pass for it.
    /// </summary>
    private static bool Paused => GamePause.IsHeldBy(GamePause.ADVERT);

    public override void Build(SceneContext scene)
    {
        // Comes first: it empties the folder and points PlatformServices.DataDirectory at it
        // before the advert lengths are written and the game is installed.
        folder = FreshDataFolder(scene, Name);
        var settings = PlatformServices.Settings;
        settings.SetFloat(DesktopAdSettings.INTERSTITIAL_SECONDS, InterstitialSeconds);
        settings.SetFloat(DesktopAdSettings.REWARDED_SECONDS, RewardedSeconds);
        // Headless is false here even in a run without a window, where the battle scene passes
        // !scene.Interactive.
        GameStartup.Install(scene.World, new GameLaunch(folder, scene.Seed, Demo: false, Headless: false));
        // An interstitial in the first break: no plays needed, no wait after start or after a video.
        var server = new OverlaidRemoteConfig(RemoteConfig.Service);
        server.Serve("games_for_interstitial", 0);
        server.Serve("first_interstitial_capping_time", 0f);
        server.Serve("interstitial_reward_capping_time", 0f);
        // The overlay wraps the service that is in place after Install and then replaces it, so
        // code reading RemoteConfig.Service sees the three served values only from this line on.
        RemoteConfig.Service = server;
    }

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        // Both advert kinds must be loaded at the same moment as the battle is shown; only then
        // does the fixed wait for the splash fade start. The last check needs an advert screen
        // that exists with its canvas off: with no screen the pattern fails, it does not pass.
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
        // The routine takes bankedBefore itself, so coins banked earlier in the battle do not
        // count towards this check.
        yield return Step("Z, then Smite: zombies fall and bank their coins", SmiteZombies)
            .Within(20f)
            .Check("their coins were banked", () => Bank(world)!.bankedThisBattle > bankedBefore, () => Bank(world)!.bankedThisBattle);
        // The step ends as soon as the advert is open, because the next checks need its countdown
        // still running: the close button must be hidden and the status line must still give the
        // time left. With a much shorter InterstitialSeconds they could come too late.
        yield return Step("X: the building falls and the break's interstitial covers the screen", s => Then(s.Press(Key.X), Until(() => Network.Advert is { IsOpen: true })))
            .Within(20f)
            .Check("it is the break's interstitial", () => Network.Advert?.Kind == DesktopAdvertKind.Interstitial && BreakCoordinator.Instance?.Showing is InterstitialBreakStep)
            .Check("the advert is drawn over everything", () => Screen(world)?.canvas is { SceneObject.ActiveSelf: true, SortOrder: DesktopAdScreen.SortOrder })
            .Check("the battle is paused under it", () => Paused && world.Clock.TimeScale == 0f, () => world.Clock.TimeScale)
            .Check("it can be closed only after its countdown", () => Screen(world)?.closeButton is { SceneObject.ActiveSelf: false })
            .Check("it says when", () => Screen(world)?.status?.Content.StartsWith("You can close the advert in", StringComparison.Ordinal) == true, () => Screen(world)?.status?.Content);
        // A restart that has merely been queued would leave the same Gameplay in place for a
        // while, so the check also wants the scene manager idle with an empty queue.
        yield return Step("A click over the Restart button lands on the advert", ClickOverRestart)
            .Check("the click is reported", () => DesignEvents(folder).Contains("ad_fs_clicked"), () => string.Join(", ", DesignEvents(folder)))
            .Check("the battle under it was not restarted", () => ReferenceEquals(Gameplay.Instance, battle) && SceneManager.Instance is { CurrentAction: null, QueuedActionCount: 0 })
            .Check("nor asked to restart", () => world.FindFirst<RestartConfirm>() is not { IsOpen: true });
        yield return Step("The countdown ends and the close button shows", _ => Until(() => Network.Advert is { CanClose: true }))
            .Within(InterstitialSeconds + 5f)
            .Check("the close button is shown", () => Screen(world)?.closeButton is { SceneObject.ActiveSelf: true })
            .Check("the countdown line is gone", () => Screen(world)?.status?.Content == "", () => Screen(world)?.status?.Content);
        // The last check also passes when no break step is showing at all; it only rules out that
        // the interstitial still holds the break.
        yield return Step("Close: the advert goes and the battle goes on", s => ClickWhenShown(s, () => Screen(world)?.closeButton))
            .Check("no advert is up", () => Network.Advert is null && Screen(world)?.canvas is { SceneObject.ActiveSelf: false })
            .Check("the battle runs again", () => !Paused && world.Clock.TimeScale == 1f, () => world.Clock.TimeScale)
            .Check("the break has moved past the interstitial", () => BreakCoordinator.Instance?.Showing is not InterstitialBreakStep);
        // The expected text is built by RewardedOffer.Label from the live coin count and
        // multiplier, so the check follows a changed configuration; it proves that the right
        // numbers reach the label, not how the text is worded.
        yield return Step("The HUD offers to multiply the fallen building's coins", _ => Until(() => Offer(world)?.Offered == true))
            .Within(20f)
            .Check("the offer names the coins and the multiplier", () => Offer(world)?.label?.Content == RewardedOffer.Label(Offer(world)!.lastBuildingCoins, Config.Instance.RewardMultiplier), () => Offer(world)?.label?.Content)
            .Check("for coins the building brought", () => Offer(world)!.lastBuildingCoins > 0, () => Offer(world)!.lastBuildingCoins);
        yield return Step("Tap the offer: the rewarded video plays", TapOffer)
            .Within(20f)
            .Check("a rewarded video covers the screen", () => Network.Advert is { Kind: DesktopAdvertKind.RewardedVideo, IsOpen: true })
            .Check("with its progress bar", () => Screen(world)?.progressTrack is { ActiveSelf: true })
            .Check("and a close button that skips it without the reward", () => Screen(world)?.closeLabel?.Content == "Skip (no reward)", () => Screen(world)?.closeLabel?.Content)
            .Check("the battle is paused under it", () => Paused);
        // The coins themselves were banked earlier, so only the extra is compared: 10 coins with a
        // multiplier of 3 must raise rewardedCoins by 10 * (3 - 1) = 20, not 30. The watched count
        // must be exactly 1, as this is the one video the scene plays.
        yield return Step("It runs to its end and the coins are multiplied", _ => Until(() => Network.Advert is null))
            .Within(RewardedSeconds + 10f)
            .Check("the video counts as watched", () => Ads.Instance.RewardedVideosWatched == 1 && DesignEvents(folder).Contains("ad_rw_watched"), () => Ads.Instance.RewardedVideosWatched)
            .Check("the extra coins are banked", () => Offer(world)!.rewardedCoins - rewardedBefore == offeredCoins * (Config.Instance.RewardMultiplier - 1), () => Offer(world)!.rewardedCoins - rewardedBefore)
            .Check("the offer is gone", () => Offer(world)?.Offered == false)
            .Check("the battle runs again", () => !Paused && world.Clock.TimeScale == 1f);
    }

    private IEnumerator SmiteZombies(SceneContext scene)
    {
        // Read before the key is pressed; taken later, it could already include coins from the
        // fallen zombies and the final wait might never end.
        bankedBefore = Bank(scene.World)!.bankedThisBattle;
        yield return scene.Press(Key.Z);
        yield return Wait.Seconds(0.5f);
        yield return ClickWhenShown(scene, () => scene.World.FindObject("SmiteSkill")?.GetComponent<Button>());
        yield return Until(() => Bank(scene.World)!.bankedThisBattle > bankedBefore);
    }

    private IEnumerator ClickOverRestart(SceneContext scene)
    {
        battle = Gameplay.Instance;
        // Clicks at the button's rectangle and does not call its handler, so the input goes to
        // whatever lies on top there, which is what the step tests.
        yield return scene.Click(battle!.restartButton!.RectTransform);
    }

    private IEnumerator TapOffer(SceneContext scene)
    {
        // The offer must exist by now, which the step before has made sure of; its numbers are
        // copied before the tap starts the video.
        var offer = Offer(scene.World)!;
        offeredCoins = offer.lastBuildingCoins;
        rewardedBefore = offer.rewardedCoins;
        yield return ClickWhenShown(scene, () => offer.button);
        yield return Until(() => Network.Advert is { IsOpen: true });
    }
}
