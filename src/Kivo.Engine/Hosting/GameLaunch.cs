namespace Kivo.Engine.Hosting;

/// <summary>What the command line gave the run, as the game's entry sees it.</summary>
public sealed record GameLaunch(string DataDirectory, int Seed, bool Demo, bool Headless)
{
    /// <summary>Walk every level once, saving a preview picture of each, then end the run.</summary>
    public bool LevelPreviews { get; init; }

    /// <summary>Tell a new player the goal and what to try next (a player at the window; not tests, tools or the demo).</summary>
    public bool FirstTimeHints { get; init; }

    /// <summary>Code being compiled ahead on background threads (the window), which the boot may wait for; null when none.</summary>
    public CodeWarmup? Warmup { get; init; }
}
