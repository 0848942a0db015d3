using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

/// <summary>
/// The colour variant of <see cref="ShadowCaster"/>: the camera on this object draws the scene
/// with one replacement shader into its own shared 1024 × 512 colour texture (8 bits a channel,
/// bilinear for softer edges, clamped, no mipmaps, linear), and after each render publishes the
/// texture, the world-to-shadow-texture matrix and "_ShadowStrength" (half the strength). The
/// camera is cleared to transparent black: a texel with nothing on it casts no shadow.
/// </summary>
public class SimpleShadowCaster : Behaviour
{
    public const int TextureWidth = 1024;
    public const int TextureHeight = 512;

    /// <summary>The shadow texture, one for the whole class.</summary>
    private static RenderTexture? depthTarget;

    /// <summary>Maps clip x, y and z from −1..1 to 0..1.</summary>
    private static readonly Matrix4x4 bias = Camera.ClipToTextureBias;

    static SimpleShadowCaster() => StaticState.Register(static () => depthTarget = null);

    /// <summary>Darkness of the shadow (0..1).</summary>
    public float shadowStrength = 0.5f;

    /// <summary>The replacement shader the shadow camera draws everything with; on a colour target it writes what the receivers read.</summary>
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
        if (cam is null)
        {
            cam = ShadowCameraSetup.TakeCamera(this, shader);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        }
        if (depthTarget is null || depthTarget.Width != TextureWidth)
            depthTarget = new RenderTexture("SimpleShadowMap", TextureWidth, TextureHeight) { Filter = TextureFilter.Bilinear };
        if (!ReferenceEquals(cam.TargetTexture, depthTarget)) cam.TargetTexture = depthTarget;
    }

    /// <summary>Publishes the shadow values for the image the camera has just rendered.</summary>
    internal void Publish()
    {
        if (cam is null || depthTarget is null) return;
        ShadowCameraSetup.PublishMatrixAndTexture(cam, depthTarget, bias);
        ShaderGlobals.SetFloat("_ShadowStrength", 0.5f * shadowStrength);
    }

    private void OnRendered(Camera _)
    {
        if (IsActiveAndEnabled) Publish();
    }
}
