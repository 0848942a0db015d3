namespace Kivo.Engine.Rendering;

/// <summary>
/// A part of a texture (an atlas cell) in texels from its top-left corner, optionally drawn as a
/// nine-slice: <see cref="Border"/> texels on each side keep their shape while the middle stretches,
/// which is how rounded panels of any size are drawn from one small picture.
/// </summary>
public sealed class SpriteRegion
{
    public SpriteRegion(string name, Texture texture, RectF source, float border = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(source.Width > 0f) || !(source.Height > 0f) || source.X < 0f || source.Y < 0f || source.Right > texture.Width || source.Bottom > texture.Height)
            throw new ArgumentException($"Sprite '{name}' must lie inside its {texture.Width}x{texture.Height} texture, got {source}");
        if (!(border >= 0f) || border * 2f > MathF.Min(source.Width, source.Height))
            throw new ArgumentException($"Sprite '{name}' border {border} does not fit its {source.Width}x{source.Height} cell");
        Name = name;
        Texture = texture;
        Source = source;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    public RectF Source { get; }

    /// <summary>Texels on each side that a nine-slice keeps unstretched (0: stretched whole).</summary>
    public float Border { get; }

    public override string ToString() => $"{Name} ({Source})";
}
