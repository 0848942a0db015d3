using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;

/// <summary>
/// Shows the shadow camera of the chosen variant (<see cref="ShadowSettings"/>) and hides the
/// other; with shadows off it hides both and takes the shadow texture away from the receivers,
/// which would otherwise keep drawing the last one published.
/// </summary>
public sealed class ShadowVariantSwitch : Behaviour
{
    [Wired]
    public SceneObject? depthCamera;
    [Wired]
    public SceneObject? colourCamera;

    public ShadowVariant Shown { get; private set; } = ShadowVariant.Depth;

    protected override void OnEnabled()
    {
        ShadowSettings.Changed += Apply;
        Apply(ShadowSettings.Variant);
    }

    protected override void OnDisabled() => ShadowSettings.Changed -= Apply;

    public void Apply(ShadowVariant variant)
    {
        Shown = variant;
        depthCamera?.SetActive(variant == ShadowVariant.Depth);
        colourCamera?.SetActive(variant == ShadowVariant.Colour);
        if (variant == ShadowVariant.Off) ShaderGlobals.SetTexture("_ShadowTex", null);
    }
}
