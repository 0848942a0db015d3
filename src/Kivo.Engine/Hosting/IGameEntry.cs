using Kivo.Engine.Core;

namespace Kivo.Engine.Hosting;

/// <summary>
/// The game's start-up hook: the desktop program finds the one public implementation in the
/// game assembly, makes it with its parameterless constructor and calls <see cref="Start"/>
/// once the world (and the window, unless headless) is up.
/// </summary>
public interface IGameEntry
{
    /// <summary>Builds the first scene of the game in <paramref name="world"/>.</summary>
    void Start(World world, GameLaunch launch);

    /// <summary>
    /// Called once after the last frame, before the summary line: writes what is still due (so
    /// the line counts it) and returns, in one plain sentence, why the run could not do its job
    /// (the battle never started, progress could not be saved), or null when it did.
    /// </summary>
    string? Finish(World world) => null;

    /// <summary>True once the world shows the game itself (the battle, past the boot screen); the desktop times its start-up by it.</summary>
    bool IsPlaying(World world) => false;

    /// <summary>Adds game figures (stage, zombies_killed, …) to the summary line printed at the end of a run.</summary>
    void AddSummary(World world, IDictionary<string, string> summary)
    {
    }
}
