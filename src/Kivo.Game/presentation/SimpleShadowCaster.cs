using Kivo.Engine.Rendering;

/// <summary>
/// The colour variant of <see cref="ShadowCaster"/>: the camera on this object draws the scene
/// with one replacement shader into its own shared 1024 × 512 colour texture (8 bits a channel,
/// bilinear for softer edges, clamped, no mipmaps, linear), and after each render publishes the
/// texture, the world-to-shadow-texture matrix and "_ShadowStrength" (half the strength). The
/// camera is cleared to transparent black: a texel with nothing on it casts no shadow.
/// </summary>
public class SimpleShadowCaster : ProjectedShadowCaster<SimpleShadowCaster>
{
    /// <summary>Darkness of the shadow (0..1).</summary>
    public float shadowStrength = 0.5f;

    /// <summary>The replacement shader the shadow camera draws everything with; on a colour target it writes what the receivers read.</summary>
    public string shader = Camera.ShadowDepthShader;

    protected override string ReplacementShader => shader;

    protected override RenderTexture CreateTarget() =>
        new("SimpleShadowMap", TextureWidth, TextureHeight) { Filter = TextureFilter.Bilinear };

    protected override void SetUpCamera(Camera camera)
    {
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
    }

    protected override void PublishValues() => ShaderGlobals.SetFloat("_ShadowStrength", 0.5f * shadowStrength);
}
