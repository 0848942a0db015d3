using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A tinted rectangle, plain or showing a sprite texture. As a filled image it shows only
/// <see cref="FillAmount"/> of itself, growing horizontally, vertically or around its centre —
/// what cooldown buttons and progress bars use.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The texture to show; none draws a plain colour.</summary>
    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Share shown when filled, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>The screen rectangle a filled horizontal or vertical image covers; the whole rectangle otherwise.</summary>
    public static RectF FilledRect(RectF rect, FillMethod method, float amount) => method switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * MathEx.Clamp01(amount) },
        FillMethod.Vertical => new RectF(rect.X, rect.Bottom - rect.Height * MathEx.Clamp01(amount), rect.Width, rect.Height * MathEx.Clamp01(amount)),
        _ => rect,
    };

    protected internal override void Render(IPainter2D painter, in GraphicDrawArgs args)
    {
        var c = DrawColor(args);
        if (c.A <= 0f) return;
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            if (fillAmount >= 1f) painter.DrawImage(Sprite, args.Screen, c);
            else painter.DrawFilledImage(Sprite, args.Screen, c, FillMethod, fillAmount, FillClockwise);
        }
        else if (args.Angle != 0f)
        {
            painter.DrawImageRotated(Sprite, args.Screen, c, args.Angle);
        }
        else
        {
            painter.DrawImage(Sprite, args.Screen, c);
        }
    }
}
