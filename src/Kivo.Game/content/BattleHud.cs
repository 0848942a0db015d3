using System.Globalization;
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The battle's player HUD: the purse at the top left beside Restart, the level's name (its drop-down, which
/// stores the pick in the profile and reloads the battle) and the progress line at the top right
/// under the settings and level buttons, the stack of notices and toasts at the bottom centre, the
/// level banner; in normal play the trooper and skill buttons, the level picker and the restart
/// question; and the pause while a dialog is open. Every widget of the HUD's edges is placed by
/// one row definition (<see cref="Rows"/>) through <see cref="HudLayout"/>.
/// </summary>
public static class BattleHud
{
    public const int SortOrder = 15;

    /// <summary>Coins flying to the purse and the shop's bursts: just over the HUD's widgets, under every dialog's dim.</summary>
    public const int HudJuiceSortOrder = 16;

    /// <summary>The banner's bursts: over the banner, under the popups (150).</summary>
    public const int JuiceSortOrder = 140;
    public static readonly Vector2 LevelSelectSize = new(220f, 38f);
    public static readonly Vector2 ProgressSize = new(220f, 26f);

    public sealed record Parts(CoinBank Bank, LevelSelect LevelSelect, HudLayout Layout);

    /// <summary>Builds the HUD on the battle's root; makes the parts <see cref="BattleParts.Hud"/> and <see cref="BattleParts.Bank"/>.</summary>
    public static Parts Build(BattleParts parts)
    {
        var (world, root) = (parts.World, parts.Root);
        var breaks = parts.Breaks;
        var canvasObj = HudWidgets.Canvas(world, "Hud", root, SortOrder);
        var hud = canvasObj.Transform;
        parts.Hud = hud;
        var topRight = new Vector2(1f, 1f);

        var bank = PurseContent.Build(world, hud);
        parts.Bank = bank;

        var select = LevelSelectBuilder.Build(hud, topRight, new Vector2(-122f, -90f), LevelSelectSize);
        var progressPlate = HudWidgets.Panel(world, "Progress", hud, topRight, new Vector2(-122f, -124f), ProgressSize, HudWidgets.TextPlate);
        progressPlate.RaycastTarget = false;
        var progress = progressPlate.SceneObject.AddComponent<LevelProgressLine>();
        progress.text = HudWidgets.Label(world, "Text", progressPlate.Transform, "", 16f, new Vector2(0.5f, 0.5f), Vector2.Zero, ProgressSize, HudWidgets.Light);
        progress.level = parts.Level;
        progress.gameplay = parts.Gameplay;

        Arrival(world, hud, breaks, parts.Level);
        var settings = SettingsButton.Build(hud);
        var offer = RewardedOfferBuilder.Build(world, hud, bank);
        var notices = BattleNotices.Build(world, hud);
        var (hudJuice, hudBurst) = Juice(world, root, "HudJuice", HudJuiceSortOrder);
        hudJuice.SceneObject.AddComponent<CoinFlight>();
        var (_, burst) = Juice(world, root, "Juice", JuiceSortOrder);
        PromotionPanelBuilder.Build(world, root);

        var level = parts.Level;
        LevelBannerContent.Build(world, root, breaks, bank, level, offer).burst = burst;
        PlayerHud.Parts? player = null;
        LevelPicker? picker = null;
        RectTransform? goal = null;
        if (BattleOptions.Play)
        {
            player = PlayerHud.Build(world, hud, parts.Templates, level, parts.Gameplay, parts.Army);
            player.Shop.burst = hudBurst;
            picker = LevelPickerContent.Build(world, root, hud, level);
            if (BattleOptions.FirstTimeHints) goal = FirstTimeHintsContent.Build(world, hud, player).Goal;
            RestartConfirmContent.Build(world, root, parts.Gameplay);
            PausePanelContent.Build(world, root, picker);
        }
        root.SceneObject.AddComponent<DialogPause>();
        root.SceneObject.AddComponent<HudUnderDialogs>();

        var layout = canvasObj.AddComponent<HudLayout>();
        layout.canvas = canvasObj.GetComponent<Canvas>();
        layout.notices = notices.GetComponent<RectTransform>();
        layout.commandColumn = parts.CommandColumn;
        layout.developerColumnInset = TestPanelContent.ButtonSize.X + HudRowLayout.Gap;
        foreach (var row in Rows(parts.Gameplay, bank.GetComponent<RectTransform>()!, settings, picker?.openButton, select, progressPlate.RectTransform, offer, player, goal)) layout.Add(row);
        return new Parts(bank, select, layout);
    }

    /// <summary>
    /// The HUD's row definition: what stands in each corner of the screen and on which line, in
    /// the order the layout gives places (a later row moves a line away from its edge rather than
    /// cover an earlier one).
    /// </summary>
    internal static IEnumerable<HudRow> Rows(Gameplay gameplay, RectTransform purse, Button settings, Button? levels, LevelSelect select, RectTransform progress, RewardedOffer offer, PlayerHud.Parts? player, RectTransform? goal)
    {
        yield return new HudRow("restart and purse", HudEdge.Top, HudAlign.Left, 0, gameplay.restartButton?.RectTransform, purse);
        yield return new HudRow("goal", HudEdge.Top, HudAlign.Left, 1, goal);
        yield return new HudRow("settings and levels", HudEdge.Top, HudAlign.Right, 0, settings.RectTransform, levels?.RectTransform) { ClearsDeveloperColumn = true };
        yield return new HudRow("level name", HudEdge.Top, HudAlign.Right, 1, select.GetComponent<RectTransform>()) { ClearsDeveloperColumn = true };
        yield return new HudRow("progress", HudEdge.Top, HudAlign.Right, 2, progress) { ClearsDeveloperColumn = true };
        yield return new HudRow("shop", HudEdge.Bottom, HudAlign.Left, 0, player?.Shop.buyButton?.RectTransform, player?.Shop.upgradeButton?.RectTransform);
        yield return new HudRow("skills", HudEdge.Bottom, HudAlign.Right, 0, gameplay.damageButton?.RectTransform, player?.Catapult.button?.RectTransform, player?.Smite.button?.RectTransform);
        yield return new HudRow("rewarded offer", HudEdge.Middle, HudAlign.Right, 0, offer.button?.RectTransform) { ClearsDeveloperColumn = true };
        yield return new HudRow("shop message", HudEdge.Bottom, HudAlign.Left, 1, player?.Message.plate?.RectTransform);
    }

    /// <summary>The announcement of the next building, big over the upper middle of the field.</summary>
    private static ArrivalAnnouncement Arrival(World world, Transform hud, BreakCoordinator breaks, BattleLevel level)
    {
        var size = new Vector2(520f, 110f);
        var box = HudWidgets.Box(world, "Arrival", hud, new Vector2(0.5f, 0.62f), Vector2.Zero, size);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = HudWidgets.Box(world, "Words", box.Transform, centre, Vector2.Zero, size);
        var announcement = box.SceneObject.AddComponent<ArrivalAnnouncement>();
        announcement.panel = panel.SceneObject;
        announcement.title = UiStyle.OnScene(HudWidgets.Label(world, "Title", panel.Transform, "", 44f, centre, new Vector2(0f, 18f), new Vector2(520f, 60f), HudWidgets.Gold), HudWidgets.Gold);
        announcement.detail = UiStyle.OnScene(HudWidgets.Label(world, "Detail", panel.Transform, "", 26f, centre, new Vector2(0f, -30f), new Vector2(520f, 40f), Color.White));
        announcement.breaks = breaks;
        announcement.level = level;
        return announcement;
    }

    /// <summary>A layer of juice (flying coins, bursts) at <paramref name="sortOrder"/> that takes no clicks, with its burst.</summary>
    private static (AlphaGroup Layer, UiBurst Burst) Juice(World world, Transform root, string name, int sortOrder)
    {
        var layer = HudWidgets.Canvas(world, name, root, sortOrder);
        var group = layer.AddComponent<AlphaGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return (group, layer.AddComponent<UiBurst>());
    }

    /// <summary>Adds level, banked_coins and save_failures (the profile's) and back_presses and levels_completed (the run's) to a run's summary.</summary>
    public static void AddSummary(World world, IDictionary<string, string> summary)
    {
        var profile = world.FindFirst<Profile>(includeInactive: true);
        if (profile is not null)
        {
            summary["level"] = Text(profile.Level);
            summary["banked_coins"] = Text(profile.CoinAmount);
            summary["save_failures"] = Text(profile.SaveFailures);
        }
        // Over the whole run, not only the battle on screen now.
        if (RunTally.BackPresses > 0 || RunTally.LevelsCompleted > 0 || world.FindFirst<BattleScreen>(includeInactive: true) is not null)
        {
            summary["back_presses"] = Text(RunTally.BackPresses);
            summary["levels_completed"] = Text(RunTally.LevelsCompleted);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
