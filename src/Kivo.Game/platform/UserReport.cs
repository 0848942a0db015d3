namespace Kivo;

/// <summary>One problem report: when, which build on which system, the run so far, its log, its settings (secrets left out), a screenshot and the session's recording.</summary>
public sealed record UserReport
{
    public required DateTime CreatedUtc { get; init; }

    public required string GameVersion { get; init; }

    /// <summary>The commit the build was made from ("unknown" for a build outside git).</summary>
    public string Commit { get; init; } = Kivo.Engine.Platform.BuildInfo.UnknownCommit;

    public required string OperatingSystem { get; init; }

    public required string Runtime { get; init; }

    /// <summary>The run's summary line at the moment of the report.</summary>
    public required string Summary { get; init; }

    /// <summary>The latest log lines, oldest first.</summary>
    public required IReadOnlyList<string> LogLines { get; init; }

    /// <summary>The settings that may be shown, by key.</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; }

    /// <summary>Keys of the settings left out because they hold a secret (names only, never values).</summary>
    public required IReadOnlyList<string> SettingsLeftOut { get; init; }

    /// <summary>PNG bytes of the screen, or null with <see cref="ScreenshotProblem"/> saying why.</summary>
    public byte[]? Screenshot { get; init; }

    public string? ScreenshotProblem { get; init; }

    /// <summary>
    /// Makes the file of the session's recording up to the report's frame (it compresses, so it
    /// runs when the report is written, on its worker thread); null when the run is not recorded.
    /// </summary>
    public Func<byte[]>? Recording { get; init; }
}
