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

    /// <summary>An atlas cell to show instead of <see cref="Sprite"/>; a cell with a border is drawn as a nine-slice.</summary>
    public SpriteRegion? Region { get; set; }

    /// <summary>Canvas units the nine-slice border of <see cref="Region"/> takes on screen (0: as many as the cell has texels).</summary>
    public float SliceSize { get; set; }

    /// <summary>A soft shadow drawn under the image (a blurred nine-slice cell), or none.</summary>
    public SpriteRegion? Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Where the shadow sits from the image, in canvas units with y up (so a negative y drops it below).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>How far the shadow reaches past each side of the image, in canvas units.</summary>
    public float ShadowSpread { get; set; } = 8f;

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
        if (Region is { } region)
        {
            RenderRegion(painter, args, region, c);
            return;
        }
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

    private void RenderRegion(IPainter2D painter, in GraphicDrawArgs args, SpriteRegion region, Color c)
    {
        var unit = args.FontScale;
        if (Shadow is { } shadow && ShadowColor.A > 0f)
        {
            var grow = ShadowSpread * unit;
            var r = args.Screen;
            var at = new RectF(r.X - grow + ShadowOffset.X * unit, r.Y - grow - ShadowOffset.Y * unit, r.Width + grow * 2f, r.Height + grow * 2f);
            var shade = ShadowColor;
            shade.A *= c.A;
            painter.DrawNineSlice(shadow, at, (SliceSize > 0f ? SliceSize : shadow.Border) * unit + grow, shade);
        }
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            if (fillAmount < 1f)
            {
                painter.DrawFilledSprite(region, args.Screen, c, FillMethod, fillAmount, FillClockwise);
                return;
            }
        }
        if (region.Border > 0f)
        {
            var border = (SliceSize > 0f ? SliceSize : region.Border) * unit;
            painter.DrawNineSlice(region, args.Screen, border, c);
        }
        else
        {
            painter.DrawSprite(region, args.Screen, c, args.Angle);
        }
    }
}
