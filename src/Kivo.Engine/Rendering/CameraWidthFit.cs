using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Keeps a set of world points inside the width of a perspective camera's view at every window
/// shape: in a window narrower than the content was framed for, the vertical field of view grows
/// from <see cref="baseFieldOfView"/> just enough that each point stands at least
/// <see cref="margin"/> (a share of the half width) inside the left and right edges. Wider windows
/// keep the base view. It is worked out again only when the camera's aspect changes, so a camera
/// moved for a while (a shake, a sequence) keeps its view.
/// </summary>
public sealed class CameraWidthFit : Behaviour
{
    /// <summary>The camera; the one on this object when left unset.</summary>
    public Camera? camera;

    /// <summary>The vertical field of view (degrees) the view is framed with.</summary>
    public float baseFieldOfView = 60f;

    /// <summary>Share of the half width kept free beside the outermost point.</summary>
    public float margin = 0.05f;

    /// <summary>Widest vertical field of view (degrees) it will use.</summary>
    public float maxFieldOfView = 100f;

    /// <summary>The world points that must stay in view.</summary>
    public Vector3[] points = [];

    private float fittedAspect = -1f;

    protected internal override void OnCreated() => camera ??= GetComponent<Camera>();

    protected internal override void OnLateFrame()
    {
        if (camera is null) return;
        var aspect = camera.Aspect;
        if (aspect == fittedAspect) return;
        Fit();
    }

    /// <summary>Sets the camera's field of view for its current aspect and pose now.</summary>
    public void Fit()
    {
        if (camera is null) return;
        fittedAspect = camera.Aspect;
        camera.FieldOfView = FieldOfViewFor(camera.WorldToCameraMatrix, fittedAspect, points, baseFieldOfView, margin, maxFieldOfView);
    }

    /// <summary>The vertical field of view (degrees) that shows every point of <paramref name="points"/> across a view of <paramref name="aspect"/>, never below <paramref name="baseFov"/>.</summary>
    public static float FieldOfViewFor(Matrix4x4 worldToCamera, float aspect, IReadOnlyList<Vector3> points, float baseFov, float margin, float maxFov)
    {
        if (!(aspect > 0f)) throw new ArgumentOutOfRangeException(nameof(aspect), $"Aspect must be positive, got {aspect}");
        var needed = MathF.Tan(baseFov * 0.5f * MathF.PI / 180f);
        var room = Math.Clamp(1f - margin, 0.05f, 1f);
        foreach (var p in points)
        {
            var view = Vector3.Transform(p, worldToCamera);
            var depth = MathF.Abs(view.Z);
            if (depth < 1e-4f) continue;
            needed = MathF.Max(needed, MathF.Abs(view.X) / (depth * aspect * room));
        }
        var fov = 2f * MathF.Atan(needed) * 180f / MathF.PI;
        return MathF.Min(fov, MathF.Max(baseFov, maxFov));
    }
}
