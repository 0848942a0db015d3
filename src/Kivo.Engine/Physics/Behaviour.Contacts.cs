// The contact callbacks are declared beside the physics that raises them, so the core layer
// below names no physics type: a partial of the core's Behaviour, in the core's namespace.
using Kivo.Engine.Physics;

namespace Kivo.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>
    /// After the physics step in which this collider (or a child collider of this body) began to
    /// overlap a trigger, or a trigger on this object began to overlap <paramref name="other"/>;
    /// main thread, <see cref="FramePhase.FixedStep"/>. Disabling a collider, body or object here
    /// takes it out of the physics at once (the exits are delivered at once); a <c>Destroy</c>
    /// waits for the end of the frame, so disable first if it must not touch anything in the
    /// fixed steps left this frame. Forces act in the next step; layer changes at its start.
    /// </summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>After every physics step in which the overlap goes on; same rules as <see cref="OnTriggerEntered"/>.</summary>
    protected internal virtual void OnTriggerStayed(Collider other) { }

    /// <summary>
    /// After the step in which the overlap ended, or at once when either collider is disabled or
    /// destroyed (possibly inside another callback); always after the matching enter. Same rules
    /// as <see cref="OnTriggerEntered"/>.
    /// </summary>
    protected internal virtual void OnTriggerExited(Collider other) { }

    /// <summary>
    /// Once when two solid colliders start touching, after that physics step, to both sides; the
    /// solver has run. Same rules as <see cref="OnTriggerEntered"/>.
    /// </summary>
    protected internal virtual void OnCollided(Collision collision) { }
}
