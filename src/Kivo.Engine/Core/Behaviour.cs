using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. All callbacks run on the main
/// thread; the order within a frame is documented on <see cref="World.RunFrame"/>.
/// <list type="bullet">
/// <item><see cref="OnCreated"/> once, at once when added to an object active in the hierarchy,
/// otherwise when the object first becomes active.</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever enabled-and-active changes.</item>
/// <item><see cref="OnFirstFrame"/> once, before the first <see cref="OnFixedStep"/>,
/// <see cref="OnFrame"/> or <see cref="OnLateFrame"/> it receives.</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its object was destroyed
/// (only for components that were created).</item>
/// </list>
/// A callback that throws is logged with its object's name and the frame goes on.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;
    internal bool created;
    internal bool live; // OnEnabled has run and OnDisabled has not
    internal bool started;
    internal bool queuedFirstFrame;
    internal int frameSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is null || destroyed) return;
            if (value)
            {
                if (created && owner.ActiveInHierarchy) owner.World.EnableBehaviour(this);
            }
            else if (live)
            {
                owner.World.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live && IsAlive;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnTriggerEntered(Collider other) { }

    protected internal virtual void OnTriggerStayed(Collider other) { }

    protected internal virtual void OnTriggerExited(Collider other) { }

    protected internal virtual void OnCollided(Collision collision) { }

    /// <summary>After the camera on this object renders: draw <paramref name="source"/> into <paramref name="destination"/>.</summary>
    protected internal virtual void OnImagePass(RenderTexture source, RenderTexture destination) { }

    protected internal virtual void OnQuitting() { }

    protected internal virtual void OnPaused(bool paused) { }

    /// <summary>Destroys an object at the end of this frame.</summary>
    protected static void Destroy(SceneObject? target) => target?.Destroy();

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of scaled time.</summary>
    protected static void Destroy(SceneObject? target, float delaySeconds) => target?.Destroy(delaySeconds);

    /// <summary>Destroys a component at the end of this frame.</summary>
    protected static void Destroy(Component? target)
    {
        if (target is not null && target.IsAlive) target.World.Destroy(target);
    }
}
