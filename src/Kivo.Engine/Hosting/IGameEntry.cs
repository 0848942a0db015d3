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

    /// <summary>Adds game figures (stage, zombies_killed, …) to the summary line printed at the end of a run.</summary>
    void AddSummary(World world, IDictionary<string, string> summary)
    {
    }

    /// <summary>The process exit code once the run has ended: 0 unless the game says the run failed.</summary>
    int ExitCode(World world) => 0;
}
