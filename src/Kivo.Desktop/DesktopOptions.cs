namespace Kivo.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Demo { get; init; }
    public bool Help { get; init; }

    /// <summary>--seed was given (a replay refuses it: the recording has its seed).</summary>
    public bool SeedGiven { get; init; }

    /// <summary>Where to write the session's recording at the end (--record).</summary>
    public string? Record { get; init; }

    /// <summary>The recording (or problem report) to play back (--replay).</summary>
    public string? Replay { get; init; }

    /// <summary>Check the replay against the recording and exit 1 at a difference (--verify).</summary>
    public bool Verify { get; init; }
    /// <summary>The window's size; null for the default 1280×720.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Where to write every frame's timing (<see cref="FrameTimeLog"/>); null for none.</summary>
    public string? FrameTimes { get; init; }

    /// <summary>Where to write the frames kept for a plain program to draw again (<c>--capture-frames</c>); null for none.</summary>
    public string? CaptureFrames { get; init; }

    /// <summary>One frame in this many is kept (<c>--capture-frames FILE EVERY</c>).</summary>
    public int CaptureEvery { get; init; } = DefaultCaptureEvery;

    public const int DefaultCaptureEvery = 100;

    /// <summary>The most frames a capture keeps (a crowded frame is about a megabyte).</summary>
    public const int MaxCapturedFrames = 400;

    /// <summary>Keep the game's frame rate (and the display's refresh); off only to measure how fast frames can go.</summary>
    public bool FrameCap { get; init; } = true;

    /// <summary>Print the information lines on the console too, not only warnings and errors (the log file has them all).</summary>
    public bool Verbose { get; init; }

    /// <summary>A player at the window is told the goal and what to try next; headless runs, the demo and tools are not (a replay follows what was recorded).</summary>
    public static bool WantsFirstTimeHints(bool headless, bool demo, bool levelPreviews = false) => !headless && !demo && !levelPreviews;

    /// <summary>The run's log file, in the data directory.</summary>
    public const string LogFileName = "kivo.log";

    /// <summary>Print the version and commit and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Walk every level in the window, saving a preview picture of each, then exit.</summary>
    public bool LevelPreviews { get; init; }

    /// <summary>The visual scene to open instead of the game (--scene, --test-scene, --ui-showcase).</summary>
    public string? Scene { get; init; }

    /// <summary>Make the insights report from these data directories (none given: the data directory) and exit; null when not asked.</summary>
    public IReadOnlyList<string>? InsightsDirectories { get; init; }

    /// <summary>Where the insights report goes (--out).</summary>
    public string? InsightsOut { get; init; }

    public const string DefaultInsightsOut = "insights.html";

    /// <summary>List the visual scenes and exit.</summary>
    public bool ListScenes { get; init; }

    /// <summary>The UI showcase is shown instead of the game.</summary>
    public bool UiShowcase => Scene == UiShowcaseName;

    public const string TestSceneName = Scenes.LitTestScene.SceneName;
    public const string UiShowcaseName = Scenes.UiShowcaseScene.SceneName;

    /// <summary>Frames a headless run makes when --frames is not given.</summary>
    public const int DefaultHeadlessFrames = 600;
}
