/*
 * Plays a new player's first level with the mouse alone and checks what the player is shown on the
 * way. Build starts the game on an empty profile with the hints turned on; Steps follows the hints
 * in their order, buys and upgrades one trooper, then wins the level and goes on to the next.
 * Coins are earned by play, so several steps wait on the purse or on a hint and have long limits.
 * The helpers keep the trooper, the upgrade's caption, the advert count and the first battle in
 * fields for the later checks and waits.
 */
using System.Collections;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Kivo.Engine.Time;
using Kivo.Engine.UI;
using Kivo.Engine.VisualScenes;
using static GameSceneSteps;

/// <summary>
/// The first minutes of a new player, played as a player does, with the mouse and no developer
/// key: the goal and the first hint greet them, they follow each hint in turn (Meteor, the shop
/// once a trooper is affordable, Smite, Catapult), see the trooper they bought stand whole in view
/// and clear of the buttons, upgrade it, bring the first level's buildings down with meteors,
/// find the level's banner waiting for them, and meet at most one interstitial, at the level's end,
/// before the second level comes. It plays on a fresh profile of its own, with the hints asked for.
/// </summary>
internal sealed class FirstMinutesScene : VisualScene
{
    private string folder = "";
    /// <summary>
    /// Saved by KnockDownTheLevel before the level ends; NextLevel waits until the current battle
    /// is a different object.
    /// </summary>
    private Gameplay? firstLevel;
    private Trooper? bought;
    /// <summary>
    /// The button's caption as read before the click, when it still names the upgrade about to be
    /// bought.
    /// </summary>
    private string upgradeNamed = "";
    /// <summary>
    /// Starts at -1 so that the check for 0 passes only if KnockDownTheLevel reached its end and
    /// wrote a real count.
    /// </summary>
    private int interstitialsAtBanner = -1;

    public override string Name => "first-minutes";

    public override string Description => "a new player's first level: the goal, each hint followed, a trooper bought and upgraded, the banner, one interstitial at most";

    /// <summary>
    /// Null when no hints object is active, and the checks that compare with a text or with true
    /// then fail.
    /// </summary>
    private static FirstTimeHints? Hints(World world) => world.FindFirst<FirstTimeHints>();

    private static TroopShop? Shop(World world) => world.FindFirst<TroopShop>();

    private static LevelCompleteBanner? Banner(World world) => world.FindFirst<LevelCompleteBanner>(includeInactive: true);

    /// <summary>
    /// Picks the button by its object's name, and afresh on each call, so no button of an earlier
    /// battle is kept here.
    /// </summary>
    private static SkillButton? Skill(World world, string name) => world.FindAll<SkillButton>().FirstOrDefault(s => s.SceneObject.Name == name);

    /// <summary>
    /// Null with any other ad network, where the ad network scene throws: adverts are optional
    /// here, and NextLevel then just finds nothing to close.
    /// </summary>
    private static DesktopAdNetwork? Network => GamePlatform.AdMediation as DesktopAdNetwork;

    /// <summary>
    /// The remote caps on interstitials are left as they are, so none or one may come at the
    /// level's end; the last step accepts both.
    /// </summary>
    public override void Build(SceneContext scene)
    {
        folder = FreshDataFolder(scene, Name);
        PlatformServices.Settings.SetFloat(DesktopAdSettings.INTERSTITIAL_SECONDS, 2f);
        GameStartup.Install(scene.World, new GameLaunch(folder, scene.Seed, Demo: false, Headless: !scene.Interactive) { FirstTimeHints = true });
    }

    public override IEnumerable<SceneStep> Steps(SceneContext scene)
    {
        var world = scene.World;
        // A fresh profile has no coins, so the purse must read the label for 0.
        yield return Step("Boot, then the battle of a new profile", _ => Then(Until(() => ShownBattle is not null), Wait.Seconds(SceneManager.SplashFadeSeconds + 0.1f)))
            .Within(60f)
            .Check("the first level is played", () => BattleLevel.Instance?.Number == 1)
            .Check("the goal is told at once", () => Hints(world)?.GoalShown == true)
            .Check("in the player's words", () => world.FindObject("Goal")?.GetComponentInChildren<Text>()?.Content == FirstTimeHints.GoalLine)
            .Check("the first hint points at Meteor", () => Hints(world)?.Showing == "meteor", () => Hints(world)?.Showing)
            .Check("over the button, which pulses", () => HintOver(world, Skill(world, "DamageButton")?.button) && Skill(world, "DamageButton")?.button?.Pulse > 0f)
            .Check("the purse reads what can be spent", () => world.FindFirst<CoinBank>()?.text?.Content == CoinBank.Label(0));
        // The wait is kept short because the check wants the meteor still to be there, yet gives
        // the hint time to move on.
        yield return Step("Follow the hint: Meteor", s => Then(s.Click(Skill(world, "DamageButton")!.button!.RectTransform), Wait.Seconds(0.2f)))
            .Check("a meteor flies", () => world.FindFirst<Meteor>() is not null)
            .Check("the Meteor hint is done", () => Hints(world)?.Showing != "meteor");
        // The coins depend on how the fight goes, hence the long limit and the check for at least
        // the price and not an exact sum.
        yield return Step("Zombies fall and drop coins; once a trooper is affordable the shop is pointed at", _ => Until(() => Hints(world)?.Showing == "shop"))
            .Within(240f)
            .Check("the purse holds a trooper's price", () => Profile.Instance.CoinAmount >= Shop(world)!.TrooperPrice, () => Profile.Instance.CoinAmount)
            .Check("over Add trooper", () => HintOver(world, Shop(world)?.buyButton))
            .Check("the goal has gone", () => Hints(world)?.GoalShown == false);
        // The trooper's outline on the screen is worked out from the camera and compared with the
        // screen's size and with the buttons, so a trooper that stands half out of view or behind
        // the HUD fails.
        yield return Step("Follow the hint: Add trooper", BuyTrooper)
            .Check("a trooper of the player's stands", () => bought is not null && world.FindFirst<PlayerArmyRoster>()?.Count == 1)
            .Check("in the camera's view", () => ScreenFootprint.Inside(ScreenFootprint.Of(bought!.SceneObject, Camera.Main!), world.Input.ScreenSize), () => ScreenFootprint.Of(bought!.SceneObject, Camera.Main!))
            .Check("under no button", () => ScreenFootprint.ButtonsOver(world, ScreenFootprint.Of(bought!.SceneObject, Camera.Main!)).Count == 0, () => string.Join(", ", ScreenFootprint.ButtonsOver(world, ScreenFootprint.Of(bought!.SceneObject, Camera.Main!))))
            .Check("highlighted with +1", () => world.FindFirst<PurchaseHighlight>()?.Target == bought && world.FindFirst<PurchaseHighlight>()?.Word == "+1")
            .Check("the purse paid for it", () => world.FindFirst<CoinBank>()?.text?.Content == CoinBank.Label(Profile.Instance.CoinAmount));
        // The Catapult hint may not have come up yet when the checks run, so an empty hint is
        // accepted too.
        yield return Step("Follow the hint: Smite, once zombies walk", s => FollowSkill(s, "smite", "SmiteSkill"))
            .Within(120f)
            .Check("Smite is cooling down", () => Skill(world, "SmiteSkill")?.Ready == false)
            .Check("the next hint is Catapult's", () => Hints(world)?.Showing is "catapult" or "");
        // An empty text means that no hint is showing. A missing hints object gives null, which is
        // not equal to it, so it fails the check.
        yield return Step("Follow the hint: Catapult", s => FollowSkill(s, "catapult", "CatapultSkill"))
            .Within(60f)
            .Check("the catapult fires its volley", () => Skill(world, "CatapultSkill")?.Ready == false)
            .Check("no hint is left", () => Hints(world)?.Showing == "", () => Hints(world)?.Showing);
        // The player has one trooper, so the weakest of the army is that trooper, and its type
        // tells whether the upgrade was made.
        yield return Step("Upgrade the trooper, named before the click", Upgrade)
            .Within(240f)
            .Check("the button named what it makes", () => upgradeNamed == TrooperNames.Upgrade(TrooperType.Stone), () => upgradeNamed)
            .Check("the trooper is an archer now", () => world.FindFirst<PlayerArmyRoster>() is { Weakest: TrooperType.Arrow })
            .Check("highlighted", () => world.FindFirst<PurchaseHighlight>()?.Word == TrooperNames.Of(TrooperType.Arrow) + "!");
        yield return Step("Bring the level's buildings down with Meteor", KnockDownTheLevel)
            .Within(300f)
            .Check("the level's banner is up", () => Banner(world)?.Showing == true)
            .Check("no interstitial came before the level's end", () => interstitialsAtBanner == 0, () => interstitialsAtBanner);
        // Counted in frames because the banner has set the time scale to 0; 180 frames are 3
        // seconds at 60 frames a second.
        yield return Step("The banner waits for the player", _ => Wait.Frames(180))
            .Check("still up", () => Banner(world)?.Showing == true)
            .Check("with the battle held behind it", () => GamePause.IsHeldBy(GamePause.DIALOG) && world.Clock.TimeScale == 0f)
            .Check("its dim over the HUD", () => Banner(world)?.popup is { ActiveSelf: true });
        // The army must come through the change of level: one trooper, still an archer.
        yield return Step("Next level: at most one interstitial, then the second level", NextLevel)
            .Within(60f)
            .Check("the second level is played", () => BattleLevel.Instance?.Number == 2, () => BattleLevel.Instance?.Number)
            .Check("one interstitial at most in the first level", () => Ads.Instance.InterstitialsShown <= 1, () => Ads.Instance.InterstitialsShown)
            .Check("the first level counts as completed", () => RunTally.LevelsCompleted == 1)
            .Check("the bought archer stands in the new battle", () => world.FindFirst<PlayerArmyRoster>() is { Count: 1, Weakest: TrooperType.Arrow });
    }

    // The hint plate stands over the middle of the button it points at.
    private static bool HintOver(World world, Selectable? button)
    {
        // A missing button or a hidden plate counts as "not over", so the callers need no null
        // checks of their own.
        if (button is null || Hints(world)?.hintPlate is not { SceneObject.ActiveInHierarchy: true } plate) return false;
        var (p, b) = (plate.RectTransform.GetScreenRect(), button.RectTransform.GetScreenRect());
        // Y grows downwards: the plate's bottom may reach at most half a unit below the button's
        // top. For a button from X 100 to 200 with its top at 500, a plate from 120 to 180 ending
        // at 500.3 passes, as it spans the middle at 150; one ending at 501 does not.
        return p.Bottom <= b.Y + 0.5f && p.X <= b.Center.X && p.Right >= b.Center.X;
    }

    private IEnumerator BuyTrooper(SceneContext scene)
    {
        var world = scene.World;
        var troops = TrooperManager.Instance!;
        var before = troops.Troopers.Count;
        yield return scene.Click(Shop(world)!.buyButton!.RectTransform);
        yield return Until(() => troops.Troopers.Count > before);
        // The newest trooper is taken to be the last in the list, read only once the count has
        // grown.
        bought = troops.Troopers[^1];
    }

    private static IEnumerator FollowSkill(SceneContext scene, string hint, string skill)
    {
        var world = scene.World;
        // Waits for the hint first, so that the skill is used because it was pointed at, as a
        // player would.
        yield return Until(() => Hints(world)?.Showing == hint);
        yield return scene.Click(Skill(world, skill)!.button!.RectTransform);
        // A skill that is no longer ready shows that the click took effect; the checks then run
        // while it cools down.
        yield return Until(() => Skill(world, skill)?.Ready == false);
    }

    private IEnumerator Upgrade(SceneContext scene)
    {
        var world = scene.World;
        var shop = Shop(world)!;
        // With no upgrade on offer the price is null and the pattern fails, so this goes on
        // waiting, just as it does with 29 coins against a price of 30.
        yield return Until(() => shop.UpgradePrice is { } price && Profile.Instance.CoinAmount >= price);
        upgradeNamed = shop.upgradeCaption?.Content ?? "";
        yield return scene.Click(shop.upgradeButton!.RectTransform);
        yield return Until(() => world.FindFirst<PlayerArmyRoster>() is { Weakest: TrooperType.Arrow });
    }

    private IEnumerator KnockDownTheLevel(SceneContext scene)
    {
        var world = scene.World;
        firstLevel = Gameplay.Instance;
        var meteor = Skill(world, "DamageButton")!;
        // Compared with true, so a banner that does not exist yet keeps the loop going as a hidden
        // one does.
        while (Banner(world)?.Showing != true)
        {
            // Clicks only when a meteor can do something: the skill ready, a building that can be
            // hit and no break running. Otherwise the pass just waits and looks again.
            if (meteor.Ready && Gameplay.Instance?.Building is { Targetable: true } && BreakCoordinator.Instance is { InBreak: false })
                yield return scene.Click(meteor.button!.RectTransform);
            // Real time: the banner holds the game's time when it comes.
            yield return Wait.RealSeconds(0.5f);
        }
        // Read when the banner is up and before it is clicked, so an interstitial that follows it
        // is not counted.
        interstitialsAtBanner = Ads.Instance.InterstitialsShown;
    }

    private IEnumerator NextLevel(SceneContext scene)
    {
        var world = scene.World;
        yield return scene.Click(Banner(world)!.continueButton!.RectTransform);
        // The first level's battle may stay up for a while after the click, so the loop runs until
        // another battle is shown.
        while (!(ShownBattle is not null && Gameplay.Instance is { } g && !ReferenceEquals(g, firstLevel)))
        {
            // In the window the player closes the advert; headless it closes by itself.
            if (scene.Interactive && Network?.Advert is { CanClose: true } && world.FindFirst<DesktopAdScreen>(includeInactive: true)?.closeButton is { SceneObject.ActiveInHierarchy: true } close)
                yield return scene.Click(close.RectTransform);
            // Gives the game a frame on each pass; without it the loop would spin and the new
            // level could not load.
            yield return null;
        }
    }
}
