using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

/// <summary>
/// A small coin just before a price line ("20 coins"), kept beside the words as they change and
/// hidden when the line says something else ("buy one first", "full"). It looks at the line only
/// when its text has changed.
/// </summary>
public sealed class PriceCoin : Behaviour
{
    public const string Unit = " coins";
    public Text? price;
    public Image? coin;
    [RuntimeState] private string? shownFor;

    protected override void OnLateFrame()
    {
        if (price is null || coin is null || ReferenceEquals(price.Content, shownFor)) return;
        shownFor = price.Content;
        var isPrice = shownFor.EndsWith(Unit, StringComparison.Ordinal);
        coin.SceneObject.SetActive(isPrice);
        if (!isPrice) return;
        var width = TextMetrics.Measure(shownFor, price.FittedFontSize(price.RectTransform.Size.X), price.Face).X;
        var size = coin.RectTransform.SizeDelta.X;
        coin.RectTransform.AnchoredPosition = price.RectTransform.AnchoredPosition + new Vector2(-(width + size) * 0.5f - 3f, 0f);
    }
}
