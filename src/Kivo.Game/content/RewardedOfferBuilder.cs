using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the HUD's rewarded-video offer at the right edge, in the middle (left of the developer
/// panels' column while that is shown); in the demo it presses itself.
/// </summary>
public static class RewardedOfferBuilder
{
    public static readonly Vector2 Anchor = new(1f, 0.5f);
    public static readonly Vector2 Offset = new(-122f, 0f);
    public static readonly Vector2 Size = new(220f, 84f);
    public static readonly Color Colour = UiStyle.Gold;

    /// <summary>Real seconds the demo lets the offer stand before it presses it.</summary>
    public const float DemoPressSeconds = 6f;

    public static RewardedOffer Build(World world, Transform hud, CoinBank bank)
    {
        var holder = new SceneObject(world, "RewardedOffer", hud) { Layer = Layers.UI };
        holder.AddComponent<RectTransform>().Stretch();
        var (button, label) = UiBuild.LabelledButton(world, "RewardedOfferButton", holder.Transform, Anchor, Offset, Size,
            Colour, "", 19f, UiStyle.Ink);
        // A play mark: the offer is a video to watch.
        var play = HudWidgets.Icon(world, "Play", button.Transform, GameIcons.Play, new Vector2(0f, 0.5f), new Vector2(30f, 2f), 36f);
        play.Transform.SetSiblingIndex(0);
        label.RectTransform.OffsetMin = new Vector2(52f, 0f);
        button.SceneObject.SetActive(false);
        var offer = holder.AddComponent<RewardedOffer>();
        offer.button = button;
        offer.label = label;
        offer.bank = bank;
        if (BattleOptions.Demo)
        {
            // Later than the break's interstitial, so the demo shows both kinds of advert.
            var press = holder.AddComponent<AutoPress>();
            press.button = button;
            press.afterSeconds = DemoPressSeconds;
            if (world.FindFirst<DemoAdScript>(includeInactive: true) is { } script) press.pressWhen = () => script.TakesOffers;
        }
        return offer;
    }
}
