namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// What a recording starts from: the build that made it, the seed, how the game was launched,
/// the wall clock, time zone and culture, and the data files as they were.
/// </summary>
public sealed record RecordingHeader
{
    public required string GameVersion { get; init; }

    public required string Commit { get; init; }

    public required int Seed { get; init; }

    /// <summary>The battle played itself (--demo).</summary>
    public required bool Demo { get; init; }

    /// <summary>The run had no window (adverts closed themselves); a replay launches the game the same way whatever its own host.</summary>
    public required bool Headless { get; init; }

    public required DateTime StartUtc { get; init; }

    public required TimeSpan LocalOffset { get; init; }

    /// <summary>The culture numbers and dates were written in (a stored date is read back in it).</summary>
    public required string Culture { get; init; }

    public required IReadOnlyList<RecordedFile> Files { get; init; }

    /// <summary>The same build: this version and commit.</summary>
    public bool MadeBy(string version, string commit) =>
        string.Equals(GameVersion, version, StringComparison.Ordinal) && string.Equals(Commit, commit, StringComparison.Ordinal);
}
