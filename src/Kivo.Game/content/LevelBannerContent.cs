using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>Builds the "level complete" banner in the centre (hidden until the level's last building falls) and adds it to the break.</summary>
internal static class LevelBannerContent
{
    public const int SortOrder = 95;
    // Narrow enough to leave a gap before the rewarded offer at the right edge, which comes with it;
    // low enough, and a little above the middle, to stand between the level drop-down at the top
    // and a toast at the bottom (tapping the offer with no video to show gives one) in wide windows too.
    public static readonly Vector2 PanelSize = new(420f, 280f);
    public static readonly Vector2 PanelOffset = new(0f, 52f);
    public static readonly Vector2 LineSize = new(PanelSize.X - 20f, 40f);

    public static LevelCompleteBanner Build(World world, Transform root, BreakCoordinator? breaks, CoinBank? bank, BattleLevel? level)
    {
        var canvas = HudWidgets.Canvas(world, "LevelBanner", root, SortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = HudWidgets.Panel(world, "Panel", canvas.Transform, centre, PanelOffset, PanelSize, HudWidgets.PanelColor, active: false);
        var p = panel.Transform;
        panel.SceneObject.AddComponent<PopIn>().EaseOut = true;
        var banner = canvas.AddComponent<LevelCompleteBanner>();
        banner.panel = panel.SceneObject;
        banner.title = HudWidgets.Label(world, "Title", p, "", 40f, centre, new Vector2(0f, 84f), LineSize with { Y = 60f }, HudWidgets.Gold);
        banner.title.Wrap = false;
        banner.title.MinFitScale = 0.7f;
        // A trophy stands on the panel's top edge.
        HudWidgets.Icon(world, "Trophy", p, GameIcons.Trophy, new Vector2(0.5f, 1f), new Vector2(0f, 6f), 76f);
        banner.coins = HudWidgets.Label(world, "Coins", p, "", 24f, centre, new Vector2(0f, 28f), LineSize, Color.White);
        banner.next = HudWidgets.Label(world, "Next", p, "", 18f, centre, new Vector2(0f, -12f), LineSize with { Y = 34f }, HudWidgets.Light.WithAlpha(0.85f));
        banner.continueButton = HudWidgets.IconButton(world, "Continue", p, "Next level", GameIcons.Play, centre, new Vector2(0f, -82f), new Vector2(240f, 60f), UiStyle.Green, 26f).Button;
        banner.bank = bank;
        banner.level = level;
        if (BattleOptions.Demo) banner.autoSeconds = 3f;
        breaks?.Add(banner);
        return banner;
    }
}
