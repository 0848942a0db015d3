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

    /// <summary>Walk every level in the window, saving a preview picture of each, then exit.</summary>
    public bool LevelPreviews { get; init; }

    /// <summary>Show the built-in lit test scene instead of the game.</summary>
    public bool TestScene { get; init; }

    /// <summary>Show the UI showcase stage instead of the game.</summary>
    public bool UiShowcase { get; init; }

    /// <summary>Frames a headless run makes when --frames is not given.</summary>
    public const int DefaultHeadlessFrames = 600;
}
