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

    /// <summary>
    /// Adds the game's figures (coins, level, units alive, …) to the state a recording checks
    /// once a second; a replay that reaches other values has left the recorded run.
    /// </summary>
    void AddState(World world, IDictionary<string, long> state)
    {
    }

    /// <summary>
    /// The files of the data directory a replay must start from (progress, settings, cached
    /// remote values), read before the game starts, each under a name the game knows; secrets
    /// are left out, since recordings travel in problem reports.
    /// </summary>
    IReadOnlyList<Recording.RecordedFile> StartFiles(string dataDirectory) => [];

    /// <summary>
    /// Writes recorded start files into a replay's fresh data directory, each where the game
    /// keeps that file; a name it does not know is refused (<see cref="Recording.RecordingException"/>).
    /// </summary>
    void RestoreStartFiles(string dataDirectory, IReadOnlyList<Recording.RecordedFile> files)
    {
        if (files.Count > 0) throw new Recording.RecordingException($"the recording carries start files ({string.Join(", ", files.Select(f => f.Name))}) that this game does not know");
    }
}
