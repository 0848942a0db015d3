using System.Globalization;
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The battle's player HUD: under the coin counter at the top centre, the banked-coin line and the
/// level drop-down (which stores the pick in the profile and reloads the battle); at the bottom
/// centre, the stack of notices and toasts; the level banner; in normal play the trooper and
/// skill buttons, the level picker and the restart question; and the pause while a dialog is open.
/// </summary>
public static class BattleHud
{
    public const int SortOrder = 15;

    /// <summary>Flying coins and bursts: over the HUD, its banner and picker, under the popups (150).</summary>
    public const int JuiceSortOrder = 140;
    public static readonly Vector2 LevelSelectOffset = new(0f, -90f);
    public static readonly Vector2 LevelSelectSize = new(220f, 38f);

    public sealed record Parts(CoinBank Bank, LevelSelect LevelSelect);

    /// <summary>Builds the HUD on the battle's root; makes the parts <see cref="BattleParts.Hud"/> and <see cref="BattleParts.Bank"/>.</summary>
    public static Parts Build(BattleParts parts)
    {
        var (world, root) = (parts.World, parts.Root);
        var canvasObj = HudWidgets.Canvas(world, "Hud", root, SortOrder);
        parts.Hud = canvasObj.Transform;
        var top = new Vector2(0.5f, 1f);

        var bank = BankedLine.Build(world, canvasObj.Transform);
        parts.Bank = bank;

        var select = LevelSelectBuilder.Build(canvasObj.Transform, top, LevelSelectOffset, LevelSelectSize);
        SettingsButton.Build(canvasObj.Transform);
        var offer = RewardedOfferBuilder.Build(world, canvasObj.Transform, bank);
        BattleNotices.Build(world, canvasObj.Transform);
        var burst = Juice(world, root);
        PromotionPanelBuilder.Build(world, root);

        var level = parts.Level;
        LevelBannerContent.Build(world, root, parts.Breaks, bank, level, offer).burst = burst;
        if (BattleOptions.Play) PlayerHud.Build(world, canvasObj.Transform, level, parts.Gameplay, parts.Army).Shop.burst = burst;
        if (BattleOptions.Play) LevelPickerContent.Build(world, root, canvasObj.Transform, level);
        if (BattleOptions.Play) RestartConfirmContent.Build(world, root, parts.Gameplay);
        root.SceneObject.AddComponent<DialogPause>();
        return new Parts(bank, select);
    }

    /// <summary>The HUD's flying coins and bursts, on a layer over its widgets that takes no clicks.</summary>
    private static UiBurst Juice(World world, Transform root)
    {
        var layer = HudWidgets.Canvas(world, "Juice", root, JuiceSortOrder);
        var group = layer.AddComponent<AlphaGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        layer.AddComponent<CoinFlight>();
        return layer.AddComponent<UiBurst>();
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
