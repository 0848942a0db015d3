using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// How a line of text is dressed so it reads over anything: its face, an outline around every
/// glyph and a drop shadow under it. Widths and offsets are in screen pixels; a clear colour or a
/// zero width leaves that part out.
/// </summary>
public readonly record struct TextLook(TextFace Face, Color OutlineColor, float OutlineWidth, Color ShadowColor, Vector2 ShadowOffset)
{
    public static readonly TextLook Plain = default;

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;

    public bool HasShadow => ShadowColor.A > 0f && ShadowOffset != Vector2.Zero;
}
