using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds the "level complete" banner in the centre over a dim that covers the HUD (hidden until
/// the level's last building falls) and adds it to the break. The banner carries its own copy of
/// the rewarded offer, since the HUD's is under the dim; its rows stack, so without an offer the
/// panel closes up.
/// </summary>
internal static class LevelBannerContent
{
    public const int SortOrder = 95;
    public const float PanelWidth = 440f;
    public static readonly Vector2 PanelOffset = new(0f, 16f);
    public static readonly Vector2 OfferSize = new(320f, 58f);
    public static readonly Vector2 ContinueSize = new(240f, 60f);

    public static LevelCompleteBanner Build(World world, Transform root, BreakCoordinator? breaks, CoinBank? bank, BattleLevel? level, RewardedOffer? offer)
    {
        var canvas = HudWidgets.Canvas(world, "LevelBanner", root, SortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var (popup, blocker) = HudWidgets.ModalLayer(world, canvas.Transform);
        blocker.SceneObject.Name = "Dim";
        var panel = HudWidgets.StackPanel(world, "Panel", popup.Transform, centre, PanelOffset, PanelWidth, HudWidgets.PanelColor, padding: 22f, spacing: 10f);
        var p = panel.Transform;
        var banner = canvas.AddComponent<LevelCompleteBanner>();
        banner.popup = popup;
        banner.panel = panel.SceneObject;
        var pop = panel.SceneObject.AddComponent<PopIn>();
        pop.EaseOut = true;
        pop.switchOff = popup;
        var line = new Vector2(PanelWidth - 20f, 0f);
        // A trophy heads the banner.
        var trophyRow = HudWidgets.StackRow(world, "TrophyRow", p, 64f);
        HudWidgets.Icon(world, "Trophy", trophyRow, GameIcons.Trophy, centre, Vector2.Zero, 72f);
        banner.title = HudWidgets.Label(world, "Title", p, "", 40f, centre, Vector2.Zero, line with { Y = 56f }, HudWidgets.Gold);
        banner.title.Wrap = false;
        banner.title.MinFitScale = 0.7f;
        banner.coins = HudWidgets.Label(world, "Coins", p, "", 24f, centre, Vector2.Zero, line with { Y = 36f }, Color.White);
        banner.next = HudWidgets.Label(world, "Next", p, "", 18f, centre, Vector2.Zero, line with { Y = 30f }, HudWidgets.Light.WithAlpha(0.85f));
        var offerRow = HudWidgets.StackRow(world, "OfferRow", p, OfferSize.Y, active: false);
        var (offerButton, offerLabel, _) = HudWidgets.IconButton(world, "Offer", offerRow, "", GameIcons.Coin, centre, Vector2.Zero, OfferSize, RewardedOfferBuilder.Colour, 19f);
        banner.offerButton = offerButton;
        banner.offerLabel = offerLabel;
        banner.offer = offer;
        var continueRow = HudWidgets.StackRow(world, "ContinueRow", p, ContinueSize.Y);
        banner.continueButton = HudWidgets.IconButton(world, "Continue", continueRow, "Next level", GameIcons.Play, centre, Vector2.Zero, ContinueSize, UiStyle.Green, 26f).Button;
        banner.bank = bank;
        banner.level = level;
        // Normal play waits for the player; the demo goes on by itself.
        if (BattleOptions.Play) banner.autoSeconds = 0f;
        else if (BattleOptions.Demo) banner.autoSeconds = 3f;
        breaks?.Add(banner);
        return banner;
    }
}
