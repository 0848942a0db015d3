namespace Kivo.Engine.Physics;

/// <summary>
/// The stages of one physics step, in the order they run (see <see cref="PhysicsWorld"/>); each
/// is timed separately when a <see cref="PhysicsProfile"/> is attached.
/// </summary>
internal enum PhysicsStage
{
    /// <summary>Joints whose two bodies are both simulated now are made.</summary>
    Joints,

    /// <summary>Contacts that a layer or matrix change no longer allows end; the broad phase's pair filter follows the matrix.</summary>
    Filters,

    /// <summary>Moved transforms and kinematic targets into the bodies.</summary>
    ReadTransforms,

    /// <summary>Shapes whose layer changed are judged again by the broad phase.</summary>
    Rejudge,

    /// <summary>Jitter2's step: broad phase, narrow phase, solver substeps (its own timings in <c>World.DebugTimings</c>).</summary>
    Solve,

    /// <summary>Dynamic poses back to their transforms, parents before children; kinematic move targets too.</summary>
    WritePoses,

    /// <summary>Trigger colliders' overlaps found and compared with the last step's.</summary>
    Triggers,

    /// <summary>OnCollided, then OnTriggerEntered/Stayed/Exited, on the main thread.</summary>
    Callbacks,
}
