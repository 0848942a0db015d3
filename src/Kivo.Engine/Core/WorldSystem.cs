namespace Kivo.Engine.Core;

/// <summary>
/// An engine subsystem owned by one world (physics, tweens, sequences, ...). Made on first use of
/// <see cref="World.GetSystem{T}"/>; <see cref="Run"/> is called at each phase it lists.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>The phases at which <see cref="Run"/> is called.</summary>
    public abstract IReadOnlyList<FramePhase> Phases { get; }

    /// <summary>Order among systems in the same phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Once, inside the first <see cref="World.GetSystem{T}"/>; other systems may be fetched here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>
    /// At each listed phase of every frame (per fixed step for <see cref="FramePhase.FixedStep"/>),
    /// on the main thread, in <see cref="Order"/> among the phase's systems. Callbacks a system
    /// calls into behaviours run under the behaviours' rules; a throw is logged with the system and
    /// phase and the frame goes on. A system made here runs in this pass when its order puts it
    /// after the running one, else from its next pass.
    /// </summary>
    protected internal abstract void Run(FramePhase phase);

    /// <summary>The world is shutting down, after every object was destroyed; release what the system holds. No frame follows.</summary>
    protected internal virtual void OnShutdown() { }
}
