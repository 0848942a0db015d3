namespace Kivo.Engine.Core;

/// <summary>
/// Builds the objects of one named stage (a scene made in code). The builder runs on the main
/// thread at <see cref="FramePhase.FrameStart"/> of a frame after the load was asked for, with the
/// new stage active (root objects made here join it). The behaviours it adds are created only
/// after it returns, in the order added, so set every field freely and do not count on another
/// component's <see cref="Behaviour.OnCreated"/> having run (a manager made on first use must be
/// moved to the persistent stage first). Loads and unloads asked for inside run on a later frame.
/// A throw removes all it made and fails the load; nothing else is touched. When it returns, every
/// <see cref="Wiring.WiredAttribute"/> field of the stage's components must be set, or the load fails
/// the same way with an error naming each one left unset.
/// </summary>
public interface IStageBuilder
{
    /// <summary>The load name of the stage.</summary>
    string Name { get; }

    /// <summary>Makes the stage's objects; root objects made here join <paramref name="stage"/>. See the type for what may be done here.</summary>
    void Build(Stage stage);
}
