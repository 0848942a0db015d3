using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// Where a rectangle sits on its canvas: the pivot's canvas position, the accumulated scale and
/// z rotation, and the unscaled size. Canvas units are reference pixels with y up from the
/// canvas's bottom-left corner.
/// </summary>
public readonly record struct UIFrame(Vector2 Origin, Vector2 Scale, float Angle, Vector2 Size, Vector2 Pivot)
{
    /// <summary>The rectangle in canvas units (y up): (xMin, yMin, xMax, yMax).</summary>
    public Vector4 CanvasBounds
    {
        get
        {
            var a = Origin - Scale * Pivot * Size;
            var b = Origin + Scale * (Vector2.One - Pivot) * Size;
            return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>The rectangle in screen pixels (y down) for a canvas drawn at <paramref name="scaleFactor"/> on a screen <paramref name="screenHeight"/> high.</summary>
    public RectF ToScreen(float scaleFactor, float screenHeight)
    {
        var b = CanvasBounds;
        return new RectF(b.X * scaleFactor, screenHeight - b.W * scaleFactor, (b.Z - b.X) * scaleFactor, (b.W - b.Y) * scaleFactor);
    }
}
