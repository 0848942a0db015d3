using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>
/// The scene's directional light, shining along its object's +z, plus the ambient colour that
/// lights what faces away from it. The renderer uses the first enabled light; with none it uses
/// <see cref="DefaultDirection"/> and the default colours.
/// </summary>
public sealed class Light : Behaviour
{
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.5f);

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().AddLight(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveLight(this);
}
