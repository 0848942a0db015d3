/*
 * Fills a 64 by 64 pixel buffer from three moving sine waves and marks the texture changed after
 * each rewrite. OnCreated makes the texture that OnFrame writes to, and looks for the raw image
 * just once, so that component must already be on the object.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Showcase;

/// <summary>Rewrites a small texture every frame, as a video player would, and shows it in the raw image on its object.</summary>
internal sealed class PlasmaTexture : Behaviour
{
    private const int Size = 64;
    private Texture? texture;

    protected override void OnCreated()
    {
        texture = new Texture("Plasma", Size, Size, new byte[Size * Size * 4]);
        var raw = GetComponent<RawImage>();
        if (raw is not null) raw.Texture = texture;
    }

    protected override void OnFrame()
    {
        var pixels = texture!.Pixels!;
        var t = World.Clock.Time;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var v = MathF.Sin(x * 0.18f + t * 2f) + MathF.Sin(y * 0.21f - t * 1.5f) + MathF.Sin((x + y) * 0.12f + t);
            var i = (y * Size + x) * 4;
            // The sine scaled by 120 around 128 stays within 8..248, so the cast to byte cannot
            // overflow; the offsets 2.1 and 4.2 shift the channels by about a third of a cycle.
            pixels[i] = (byte)(128 + 120 * MathF.Sin(v));
            pixels[i + 1] = (byte)(128 + 120 * MathF.Sin(v + 2.1f));
            pixels[i + 2] = (byte)(128 + 120 * MathF.Sin(v + 4.2f));
            pixels[i + 3] = 255;
        }
        texture.MarkChanged();
    }
}
