using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;
using Kivo.Engine.Tweens;

namespace Kivo;

/// <summary>
/// Draws a two-colour vertical gradient behind what an orthographic camera sees: a quad that
/// fills the camera's view, 100 units in front of this object (normally the camera's own), with
/// <see cref="color0"/> along its lower edge and <see cref="color1"/> along its upper edge. The
/// colours come from <see cref="gradient"/> at 0 and 1, or are set directly, and can cross-fade
/// to another gradient over one second.
/// </summary>
public class GradientBackground : Behaviour
{
    public const string ObjectName = "GradientBackgroundObject";
    public const float Distance = 100f;
    public const float FadeSeconds = 1f;

    /// <summary>The orthographic camera whose view the quad fills.</summary>
    public Camera? camera;

    public Gradient? gradient;

    /// <summary>Shader of the quad's material: one that draws vertex colours.</summary>
    public string shader = "VertexColor";

    [RuntimeState] public SceneObject? bgObj;

    /// <summary>Bottom colour.</summary>
    public Color color0 = Color.Black;

    /// <summary>Top colour.</summary>
    public Color color1 = Color.Black;

    [RuntimeState] private Tween fade;
    [RuntimeState] private Vector2 fittedView;

    /// <summary>The quad's mesh, made once; a colour change rewrites its colours (and marks it changed, so it is uploaded again).</summary>
    public Mesh? Mesh => bgObj?.GetComponent<MeshRenderer>()?.Mesh;

    protected override void OnEnabled()
    {
        TakeColors(gradient);
        UpdateGradient();
    }

    // The fit is kept when the window is resized, not only when the colours change.
    protected override void OnLateFrame()
    {
        if (bgObj != null && camera != null && ViewSize() != fittedView) FitToCamera();
    }

    /// <summary>Gives the quad the current colours (and makes it on first need). A fade calls this every frame, so the mesh is kept and only its colours change.</summary>
    public void UpdateGradient()
    {
        bgObj ??= CreateBackgroundObject(Distance);
        var holder = bgObj.GetComponent<MeshRenderer>()!;
        if (holder.Mesh is { Colors.Length: 4 } quad)
        {
            var colors = quad.Colors;
            colors[0] = colors[1] = color0;
            colors[2] = colors[3] = color1;
            quad.MarkChanged();
        }
        else
        {
            holder.Mesh = BuildQuad(color0, color1);
        }
        FitToCamera();
    }

    public void SetGradient(Gradient value)
    {
        gradient = value;
        TakeColors(value);
        UpdateGradient();
    }

    public void SetGradientColor(Color bottom, Color top)
    {
        color0 = bottom;
        color1 = top;
        UpdateGradient();
    }

    /// <summary>
    /// Cross-fades from the current colours to <paramref name="target"/>'s over one second of real
    /// time (a menu's backdrop changes colour over a paused game too). The
    /// gradient is not stored: enabling the component again returns to <see cref="gradient"/>.
    /// A new fade replaces one still running, starting from the colours reached.
    /// </summary>
    public void FadeTo(Gradient target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var newBottom = target.Evaluate(0f);
        var newTop = target.Evaluate(1f);
        var oldBottom = color0;
        var oldTop = color1;
        fade.Kill();
        fade = World.Tweens().FromTo(0f, 1f, FadeSeconds, t =>
        {
            color0 = Blend(oldBottom, newBottom, t);
            color1 = Blend(oldTop, newTop, t);
            UpdateGradient();
        }).UseRealTime().LinkTo(this);
    }

    /// <summary>Stops a running fade where it is.</summary>
    public void StopFade() => fade.Kill();

    /// <summary>Whether a fade is running.</summary>
    public bool Fading => fade.IsActive;

    /// <summary><paramref name="to"/> × t + <paramref name="from"/> × (1 − t), every channel.</summary>
    public static Color Blend(Color from, Color to, float t) =>
        new(to.R * t + from.R * (1f - t), to.G * t + from.G * (1f - t), to.B * t + from.B * (1f - t), to.A * t + from.A * (1f - t));

    /// <summary>Sets up the quad's renderer on <paramref name="node"/> (this object's when none): no shadows either way.</summary>
    protected virtual void CreateMeshRenderer(SceneObject? node)
    {
        var renderer = (node ?? SceneObject).GetComponent<MeshRenderer>();
        if (renderer is null) return;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }

    private void TakeColors(Gradient? source)
    {
        if (source is null) return;
        color0 = source.Evaluate(0f);
        color1 = source.Evaluate(1f);
    }

    private SceneObject CreateBackgroundObject(float distance)
    {
        var obj = new SceneObject(World, ObjectName, Transform) { Layer = SceneObject.Layer };
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalPosition = new Vector3(0f, 0f, distance);
        var renderer = obj.AddComponent<MeshRenderer>();
        CreateMeshRenderer(obj);
        renderer.Material = new Material("GradientBackground", Color.White, shader) { Unlit = true };
        return obj;
    }

    private void FitToCamera()
    {
        if (bgObj == null || camera == null) return;
        camera.ResetAspect();
        var view = ViewSize();
        bgObj.Transform.LocalScale = new Vector3(view.X, view.Y, 0f);
        fittedView = view;
    }

    private Vector2 ViewSize()
    {
        var h = camera!.OrthographicSize;
        return new Vector2(2f * h * camera.Aspect, 2f * h);
    }

    /// <summary>The four-vertex quad, bottom edge in <paramref name="bottom"/>, top edge in <paramref name="top"/>.</summary>
    public static Mesh BuildQuad(Color bottom, Color top)
    {
        var normal = new Vector3(0f, 0f, -1f);
        return new Mesh("GradientBackground",
            [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [normal, normal, normal, normal],
            [bottom, bottom, top, top],
            [0, 2, 1, 0, 3, 2]);
    }
}
