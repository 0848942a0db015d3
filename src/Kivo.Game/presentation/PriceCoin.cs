using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// A small coin just before a price (a number), kept beside it as it changes and hidden while the
/// price is blank (nothing to buy there). It looks at the price only when its text has changed.
/// </summary>
public sealed class PriceCoin : Behaviour
{
    public Text? price;
    public Image? coin;

    /// <summary>Canvas units between the coin and the number.</summary>
    public float gap = 4f;
    [RuntimeState] private string? shownFor;

    protected override void OnLateFrame()
    {
        if (price is null || coin is null || ReferenceEquals(price.Content, shownFor)) return;
        shownFor = price.Content;
        var isPrice = shownFor.Length > 0 && char.IsAsciiDigit(shownFor[0]);
        coin.SceneObject.SetActive(isPrice);
        if (!isPrice) return;
        var box = price.RectTransform;
        var width = TextMetrics.Measure(shownFor, price.FittedFontSize(box.Size.X), price.Face).X;
        var boxWidth = box.SizeDelta.X;
        // Where the number starts in its box, by the box's alignment.
        var start = price.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => -boxWidth * 0.5f,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => boxWidth * 0.5f - width,
            _ => -width * 0.5f,
        };
        var size = coin.RectTransform.SizeDelta.X;
        coin.RectTransform.AnchoredPosition = box.AnchoredPosition + new Vector2(start - gap - size * 0.5f, 0f);
    }
}
