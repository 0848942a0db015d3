using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Looks along its object's +z and draws the layers in <see cref="CullingMask"/> into the screen or
/// into <see cref="TargetTexture"/>. Cameras render in ascending <see cref="Depth"/>; after a
/// camera renders, every enabled behaviour on its object that overrides
/// <see cref="Behaviour.OnImagePass"/> post-processes the image, in component order.
/// Matrices are row-vector (<c>v * M</c>) like the rest of the engine.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The backend's replacement shader that writes depth for projected shadows.</summary>
    public const string ShadowDepthShader = "ShadowDepth";

    private static readonly ConcurrentDictionary<Type, bool> ImagePassTypes = new();
    private float? aspectOverride;
    private bool? shadowCastersOnly;
    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Field of view must be between 0 and 180 degrees, got {value}");
    }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Orthographic size must be positive, got {value}");
    }

    public bool Orthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Near clip must be positive, got {value}");
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Far clip must be positive, got {value}");
    }

    /// <summary>Render order: lower first.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit i set = objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>When set, every object is drawn with this shader (see <see cref="ReplacementTag"/>).</summary>
    public string? ReplacementShader { get; private set; }

    /// <summary>
    /// Material tag the replacement matches on ("RenderType"): an object is drawn only when the
    /// replacement shader has a variant for the value of this tag on its material. Empty = all objects.
    /// </summary>
    public string ReplacementTag { get; private set; } = "";

    /// <summary>Width over height; follows the target (or the screen) unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            if (TargetTexture is { } t) return t.Width / (float)t.Height;
            var screen = PixelSize;
            return screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        }
        set => aspectOverride = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Aspect must be positive, got {value}");
    }

    /// <summary>Size in pixels of what this camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : World.Input.ScreenSize;

    public void ResetAspect() => aspectOverride = null;

    public void SetReplacementShader(string shader, string replacementTag)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        ReplacementShader = shader;
        ReplacementTag = replacementTag ?? "";
    }

    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = "";
    }

    /// <summary>
    /// Draw only what casts shadows (a shadow camera). On by default while the replacement shader
    /// is the built-in "ShadowDepth".
    /// </summary>
    public bool ShadowCastersOnly
    {
        get => shadowCastersOnly ?? ReplacementShader == ShadowDepthShader;
        set => shadowCastersOnly = value;
    }

    /// <summary>Raised after this camera has rendered (before its image passes are shown), e.g. to publish a shadow matrix.</summary>
    public event Action<Camera>? Rendered;

    /// <summary>Raises <see cref="Rendered"/>; the renderer calls it once the camera has drawn. A handler that throws is reported and the frame goes on.</summary>
    public void NotifyRendered()
    {
        if (Rendered is null) return;
        try
        {
            Rendered(this);
        }
        catch (Exception e)
        {
            World.ExceptionHandler(e, $"Camera.Rendered on '{Name}'");
        }
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space: the camera at the origin looking along +z, y up, x right (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// View to clip space, mapping view depth near..far to z/w −1..1 and x, y to −1..1 with +x
    /// right and +y up on screen.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Projection == CameraProjection.Perspective
        ? PerspectiveMatrix(FieldOfView, Aspect, NearClip, FarClip)
        : OrthographicMatrix(OrthographicSize, Aspect, NearClip, FarClip);

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Maps clip x, y, z from −1..1 to 0..1 (row-vector form).</summary>
    public static readonly Matrix4x4 ClipToTextureBias = new(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// World point to this camera's texture: (s, t, r, q) with s/q, t/q the texture coordinates
    /// (0..1, t up) and r/q the depth 0 (near) .. 1 (far). What a shadow camera publishes as "_ShadowMatrix".
    /// </summary>
    public Matrix4x4 WorldToTextureMatrix => WorldToClipMatrix * ClipToTextureBias;

    public static Matrix4x4 PerspectiveMatrix(float fovDegrees, float aspect, float near, float far)
    {
        var ys = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var xs = ys / aspect;
        var range = far - near;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Matrix4x4 OrthographicMatrix(float size, float aspect, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>A world point in pixels (x right, y down) with z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var size = PixelSize;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * size.X, (0.5f - clip.Y / w * 0.5f) * size.Y, view.Z);
    }

    /// <summary>The ray from the camera through a pixel (x right, y down); direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var size = PixelSize;
        var ndc = new Vector2(pixel.X / size.X * 2f - 1f, 1f - pixel.Y / size.Y * 2f);
        Matrix4x4.Invert(WorldToClipMatrix, out var clipToWorld);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), clipToWorld);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), clipToWorld);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>The enabled camera tagged "MainCamera" in the current world, else the first screen camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            if (world is null || !world.TryGetSystem<RenderRegistry>(out var registry)) return null;
            Camera? fallback = null;
            var cameras = registry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                if (fallback is null && c.TargetTexture is null) fallback = c;
            }
            return fallback;
        }
    }

    /// <summary>The enabled behaviours on this camera's object that post-process its image this frame, in component order.</summary>
    public void GetImagePasses(List<Behaviour> result)
    {
        result.Clear();
        SceneObject.GetComponents(result);
        result.RemoveAll(static b => !b.IsActiveAndEnabled || !OverridesImagePass(b.GetType()) || !b.ImagePassChangesImage);
    }

    /// <summary>Runs one post-process step; exceptions are reported like any callback's.</summary>
    public void RunImagePass(Behaviour pass, RenderTexture source, RenderTexture destination)
    {
        try
        {
            pass.OnImagePass(source, destination);
        }
        catch (Exception e)
        {
            World.ReportCallbackError(e, pass, nameof(OnImagePass));
        }
    }

    private static bool OverridesImagePass(Type type) => ImagePassTypes.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(OnImagePass), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(RenderTexture), typeof(RenderTexture)]);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    });

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().AddCamera(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().RemoveCamera(this);
}
