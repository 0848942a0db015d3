using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Navigation;

/// <summary>
/// Steers its object to a destination along the straight path on the ground plane
/// (y = <see cref="GroundHeight"/>): the path runs from the object's position to the destination,
/// both laid flat on the plane, and the agent stops <see cref="StoppingDistance"/> short of the
/// end. With <see cref="UpdatePosition"/> off the agent only keeps the path and its figures while
/// something else moves the object (a unit with its own walk).
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private float speed = 3.5f;
    private float stoppingDistance;
    private float groundHeight;
    [RuntimeState] private Vector3 destination;
    [RuntimeState] private bool hasPath;

    /// <summary>Units per second along the path; zero or more.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Agent speed must be finite and not negative, got {value}");
    }

    /// <summary>How far short of the destination the agent counts as arrived; zero or more.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Stopping distance must be finite and not negative, got {value}");
    }

    /// <summary>Height of the ground plane the path lies on.</summary>
    public float GroundHeight
    {
        get => groundHeight;
        set => groundHeight = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Ground height must be finite, got {value}");
    }

    /// <summary>Whether the agent moves its object itself (off: it follows a walk made elsewhere).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Holds the agent where it is while keeping its path.</summary>
    [RuntimeState] public bool IsStopped { get; set; }

    public bool HasPath => hasPath;

    /// <summary>The destination last set, on the ground plane; meaningful while <see cref="HasPath"/>.</summary>
    public Vector3 Destination => destination;

    /// <summary>First corner of the path: the object's position on the ground plane.</summary>
    public Vector3 PathStart => OnGround(Transform.Position);

    /// <summary>Last corner of the path: the destination.</summary>
    public Vector3 PathEnd => destination;

    /// <summary>Length of the path left; 0 without a path.</summary>
    public float RemainingDistance => hasPath ? Vector3.Distance(PathStart, destination) : 0f;

    /// <summary>Has a path and is within the stopping distance of its end.</summary>
    public bool HasArrived => hasPath && RemainingDistance <= stoppingDistance;

    /// <summary>The velocity the agent wants now: along the path at <see cref="Speed"/>, zero when stopped, arrived or without a path.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!hasPath || IsStopped) return Vector3.Zero;
            var d = destination - PathStart;
            var length = d.Length();
            // Within the stopping distance counts as arrived.
            return length > stoppingDistance && length > 1e-6f ? d / length * speed : Vector3.Zero;
        }
    }

    /// <summary>Sets where to go; the path is the straight line there on the ground plane.</summary>
    public void SetDestination(Vector3 target)
    {
        if (!MathEx.IsFinite(target))
            throw new ArgumentException($"Agent destination must be finite, got {target}", nameof(target));
        destination = OnGround(target);
        hasPath = true;
    }

    /// <summary>Forgets the path; the agent stands still until a new destination is set.</summary>
    public void ResetPath() => hasPath = false;

    protected internal override void OnFrame()
    {
        if (!UpdatePosition || !hasPath || IsStopped) return;
        // The object's position is read once: the path left and the direction come from it.
        var along = destination - PathStart;
        var length = along.Length();
        var step = MathF.Min(speed * World.Clock.FrameTime, length - stoppingDistance);
        if (length <= 1e-6f || step <= 0f) return;
        Transform.Position += along / length * step;
    }

    private Vector3 OnGround(Vector3 p) => new(p.X, groundHeight, p.Z);
}
