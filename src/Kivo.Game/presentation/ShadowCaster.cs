using Kivo.Engine.Rendering;

/// <summary>
/// Makes the camera on this object a shadow camera: it draws the scene with one replacement shader
/// into a shared 1024 × 512 depth texture (point filtered, clamped, no mipmaps, linear), and after
/// each render publishes that texture, the world-to-shadow-texture matrix, the depth bias and the
/// strength as global shader values, which the lit surfaces read to darken what lies in shadow.
/// </summary>
public class ShadowCaster : ProjectedShadowCaster<ShadowCaster>
{
    public float shadowBias = 0.005f;

    /// <summary>Darkness of the shadow (0..1).</summary>
    public float shadowStrength = 0.5f;

    /// <summary>The replacement shader the shadow camera draws everything with.</summary>
    public string shader = Camera.ShadowDepthShader;

    protected override string ReplacementShader => shader;

    protected override RenderTexture CreateTarget() =>
        new("ShadowMap", TextureWidth, TextureHeight, depthOnly: true) { Filter = TextureFilter.Point };

    protected override void PublishValues()
    {
        ShaderGlobals.SetFloat("_ShadowBias", shadowBias);
        ShaderGlobals.SetFloat("_OneMinusShadowStrength", 1f - 0.5f * shadowStrength);
    }
}
