using System.Numerics;
using Kivo.Engine.Rendering;

/// <summary>
/// White icons drawn in code (the widgets tint them): a five-pointed star, a gear and a round
/// knob. Each is made once per run; edges are smoothed by sampling every pixel 4 × 4 times.
/// </summary>
internal static class IconSprites
{
    private const int Size = 64;
    private static Texture? star;
    private static Texture? gear;
    private static Texture? knob;

    // A new host may bring a new graphics device: textures are made again for it.
    static IconSprites() => Kivo.Engine.Core.StaticState.Register(static () => star = gear = knob = null);

    public static Texture Star => star ??= Rasterise("star", StarInside);

    public static Texture Gear => gear ??= Rasterise("gear", GearInside);

    public static Texture Knob => knob ??= Rasterise("knob", static p => p.LengthSquared() <= 0.9f * 0.9f);

    // The star's outline: ten corners alternating between the points and the valleys, top point first.
    private static readonly Vector2[] StarOutline = Enumerable.Range(0, 10)
        .Select(i => (Angle: MathF.PI / 2f - i * MathF.PI / 5f, Radius: i % 2 == 0 ? 0.95f : 0.4f))
        .Select(c => new Vector2(MathF.Cos(c.Angle), MathF.Sin(c.Angle)) * c.Radius)
        .ToArray();

    // Points in −1..1 with y up; even-odd rule.
    private static bool StarInside(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = StarOutline.Length - 1; i < StarOutline.Length; j = i++)
        {
            var a = StarOutline[i];
            var b = StarOutline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool GearInside(Vector2 p)
    {
        var r = p.Length();
        if (r < 0.3f) return false;
        var angle = MathF.Atan2(p.Y, p.X);
        var teeth = MathF.Cos(angle * 8f) > 0.2f;
        return r <= (teeth ? 0.95f : 0.72f);
    }

    private static Texture Rasterise(string name, Func<Vector2, bool> inside)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / 4f) / Size * 2f - 1f, 1f - (y + (sy + 0.5f) / 4f) / Size * 2f);
                if (inside(p)) hits++;
            }
            var i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(hits * 255 / 16);
        }
        return new Texture("icon " + name, Size, Size, pixels);
    }
}
