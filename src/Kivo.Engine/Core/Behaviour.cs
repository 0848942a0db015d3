namespace Kivo.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. All callbacks run on the main
/// thread; where each one falls in a frame is stated on <see cref="FramePhase"/>, and each
/// callback says what may be done inside it.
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

    // Each callback below says when it runs, what may be changed inside it and what waits. Common
    // to all: main thread only; Destroy(...) waits for the end of the frame (the object and its
    // components stay usable until then); a new behaviour added to an active object is created
    // at once (inside a stage builder: when the builder returns) and gets its first per-frame
    // callback in the next slot for it (FramePhase); a throw is logged and the frame goes on.

    /// <summary>
    /// Once, when the behaviour first becomes part of an active object: inside <c>AddComponent</c>
    /// (so the caller sees it done), when the object is first activated, or — for objects a stage
    /// builder makes — in the builder's order once the builder returns. Anything may be done;
    /// components added to the object after this one are not created yet, so look them up in
    /// <see cref="OnFirstFrame"/>.
    /// </summary>
    protected internal virtual void OnCreated() { }

    /// <summary>
    /// Each time the behaviour becomes enabled on an active object, at once, inside the call that
    /// changed it (after <see cref="OnCreated"/> the first time). Subscribe and register here;
    /// anything may be changed. Physics components join the physics world here.
    /// </summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>
    /// Once, before the first <see cref="OnFixedStep"/>, <see cref="OnFrame"/> or
    /// <see cref="OnLateFrame"/> this behaviour receives (at the pending first-frame slots of
    /// <see cref="FramePhase"/>). Every component made with it has been created: find the others
    /// here. Anything may be changed.
    /// </summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>
    /// Every fixed step (<see cref="World.Clock"/>'s fixed step, 0.02 s; zero to several per frame),
    /// before the physics step, with <c>Clock.FrameTime</c> equal to the fixed step. Drive bodies
    /// here (forces, kinematic moves): they act in the step that follows. Behaviours added here
    /// are first stepped in the next fixed step.
    /// </summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>
    /// Once per frame after the fixed steps. Anything may be changed; a behaviour enabled during
    /// the walk gets its first <see cref="OnFrame"/> next frame (its <see cref="OnFirstFrame"/> and
    /// <see cref="OnLateFrame"/> still this frame), one disabled during it is skipped at once.
    /// </summary>
    protected internal virtual void OnFrame() { }

    /// <summary>
    /// Once per frame after <see cref="OnFrame"/>, sequences, delayed calls, tweens and animation
    /// have moved things: follow (cameras, labels) here. Same rules as <see cref="OnFrame"/>.
    /// </summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>
    /// Each time the behaviour stops being enabled on an active object, at once, inside the call
    /// that changed it; also before <see cref="OnDestroyed"/>. Unsubscribe here. Physics
    /// components leave the physics world here (trigger exits are delivered at once).
    /// </summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>
    /// Once, when the behaviour or its object is destroyed: at the end of the frame for
    /// <c>Destroy</c> (after <see cref="OnDisabled"/>, parents before children), at once for a stage
    /// unload or <c>DestroyImmediate</c>, and at shutdown. Only for behaviours that were created.
    /// The object is already disabled; its children still exist (their callbacks follow). Objects
    /// may be made (remains, effects) and others destroyed; at shutdown those are destroyed too.
    /// </summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Once at shutdown (<see cref="World.Shutdown"/>, whatever ended the run), to every live
    /// behaviour, before any object is destroyed: everything still exists, no more frames run.
    /// Write what must outlive the run here; work put off to a later frame never happens.
    /// </summary>
    protected internal virtual void OnQuitting() { }

    /// <summary>When <see cref="World.SetPaused"/> changes the application's paused state, to every live behaviour, at once.</summary>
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
