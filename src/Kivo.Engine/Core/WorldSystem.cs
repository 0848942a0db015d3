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

    protected internal virtual void OnAttached() { }

    protected internal abstract void Run(FramePhase phase);

    /// <summary>The world is shutting down; release what the system holds.</summary>
    protected internal virtual void OnShutdown() { }
}
