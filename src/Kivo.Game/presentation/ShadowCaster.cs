using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

/// <summary>
/// Makes the camera on this object a shadow camera: it draws the scene with one replacement shader
/// into a shared 1024 × 512 depth texture (point filtered, clamped, no mipmaps, linear), and after
/// each render publishes that texture, the world-to-shadow-texture matrix, the depth bias and the
/// strength as global shader values, which the lit surfaces read to darken what lies in shadow.
/// </summary>
public class ShadowCaster : Behaviour
{
    public const int TextureWidth = 1024;
    public const int TextureHeight = 512;

    /// <summary>The shadow texture, one for the whole class.</summary>
    private static RenderTexture? depthTarget;

    /// <summary>Maps clip x, y and z from −1..1 to 0..1.</summary>
    private static readonly Matrix4x4 bias = Camera.ClipToTextureBias;

    static ShadowCaster() => StaticState.Register(static () => depthTarget = null);

    public float shadowBias = 0.005f;

    /// <summary>Darkness of the shadow (0..1).</summary>
    public float shadowStrength = 0.5f;

    /// <summary>The replacement shader the shadow camera draws everything with.</summary>
    public string shader = Camera.ShadowDepthShader;

    [RuntimeState] private Camera? cam;

    public static RenderTexture? DepthTarget => depthTarget;

    public Camera? Camera => cam;

    protected override void OnEnabled()
    {
        UpdateResources();
        if (cam is not null) cam.Rendered += OnRendered;
    }

    protected override void OnDisabled()
    {
        if (cam is not null) cam.Rendered -= OnRendered;
    }

    /// <summary>Sets the camera and the shared texture up; also the hook after an edit of the fields.</summary>
    public void UpdateResources()
    {
        cam ??= ShadowCameraSetup.TakeCamera(this, shader);
        if (depthTarget is null || depthTarget.Width != TextureWidth)
            depthTarget = new RenderTexture("ShadowMap", TextureWidth, TextureHeight, depthOnly: true) { Filter = TextureFilter.Point };
        if (!ReferenceEquals(cam.TargetTexture, depthTarget)) cam.TargetTexture = depthTarget;
    }

    /// <summary>Publishes the shadow values for the image the camera has just rendered.</summary>
    internal void Publish()
    {
        if (cam is null || depthTarget is null) return;
        ShadowCameraSetup.PublishMatrixAndTexture(cam, depthTarget, bias);
        ShaderGlobals.SetFloat("_ShadowBias", shadowBias);
        ShaderGlobals.SetFloat("_OneMinusShadowStrength", 1f - 0.5f * shadowStrength);
    }

    private void OnRendered(Camera _)
    {
        if (IsActiveAndEnabled) Publish();
    }
}
