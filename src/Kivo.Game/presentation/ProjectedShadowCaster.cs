using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

/// <summary>
/// What both shadow casters do alike: the camera on the same object renders the scene with one
/// replacement shader into a 1024 × 512 texture shared by every instance of the class
/// (<typeparamref name="TSelf"/>), and after each render the variant publishes its global shader
/// values. The camera and the texture are set up once; the texture is made again only if it has
/// gone or has the wrong width. While disabled the globals keep their last values.
/// </summary>
public abstract class ProjectedShadowCaster<TSelf> : Behaviour where TSelf : ProjectedShadowCaster<TSelf>
{
    public const int TextureWidth = 1024;
    public const int TextureHeight = 512;

    /// <summary>The shadow texture, one for the whole class.</summary>
    private static RenderTexture? depthTarget;

    /// <summary>Maps clip x, y and z from −1..1 to 0..1.</summary>
    private static readonly Matrix4x4 bias = Camera.ClipToTextureBias;

    static ProjectedShadowCaster() => StaticState.Register(static () => depthTarget = null);

    [RuntimeState] private Camera? cam;

    public static RenderTexture? DepthTarget => depthTarget;

    public Camera? Camera => cam;

    /// <summary>The replacement shader the camera draws everything with (read once, when the camera is taken).</summary>
    protected abstract string ReplacementShader { get; }

    /// <summary>A new shadow texture with the variant's properties.</summary>
    protected abstract RenderTexture CreateTarget();

    /// <summary>Anything else the variant needs of its camera, done once when the camera is taken.</summary>
    protected virtual void SetUpCamera(Camera camera)
    {
    }

    /// <summary>The variant's own values, after "_ShadowMatrix" and "_ShadowTex".</summary>
    protected abstract void PublishValues();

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
            cam = GetComponent<Camera>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a Camera on the same object");
            cam.SetReplacementShader(ReplacementShader, "");
            SetUpCamera(cam);
        }
        if (depthTarget is null || depthTarget.Width != TextureWidth) depthTarget = CreateTarget();
        if (!ReferenceEquals(cam.TargetTexture, depthTarget)) cam.TargetTexture = depthTarget;
    }

    /// <summary>
    /// Publishes the shadow values for the image the camera has just rendered: "_ShadowMatrix"
    /// M = bias × P × V on column vectors (V × P × bias in the engine's row-vector form), so s/q and
    /// t/q of a world point are its texture coordinates and r/q its depth in 0..1; "_ShadowTex";
    /// then the variant's values.
    /// </summary>
    internal void Publish()
    {
        if (cam is null || depthTarget is null) return;
        ShaderGlobals.SetMatrix("_ShadowMatrix", cam.WorldToCameraMatrix * cam.ProjectionMatrix * bias);
        ShaderGlobals.SetTexture("_ShadowTex", depthTarget);
        PublishValues();
    }

    private void OnRendered(Camera _)
    {
        if (IsActiveAndEnabled) Publish();
    }
}
