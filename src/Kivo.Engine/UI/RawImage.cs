using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>Shows any texture as it is — a video player's output, a render texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    protected internal override void Render(IPainter2D painter, in GraphicDrawArgs args)
    {
        var c = DrawColor(args);
        if (c.A <= 0f) return;
        painter.DrawImage(Texture, args.Screen, c);
    }
}
