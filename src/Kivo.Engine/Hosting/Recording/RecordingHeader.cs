using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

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

    /// <summary>
    /// The header of a run of <paramref name="world"/> about to start: this build (unless another
    /// is named, for tests), the world's seed and wall clock, the current culture.
    /// </summary>
    public static RecordingHeader Of(World world, bool demo, bool headless, IReadOnlyList<RecordedFile>? files = null, string? version = null, string? commit = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new RecordingHeader
        {
            GameVersion = version ?? BuildInfo.Version,
            Commit = commit ?? BuildInfo.Commit,
            Seed = world.Random.Seed,
            Demo = demo,
            Headless = headless,
            StartUtc = world.Outside.StartUtc,
            LocalOffset = world.Outside.LocalOffset,
            Culture = CultureInfo.CurrentCulture.Name,
            Files = files ?? [],
        };
    }

    /// <summary>The same build: this version and commit.</summary>
    public bool MadeBy(string version, string commit) =>
        string.Equals(GameVersion, version, StringComparison.Ordinal) && string.Equals(Commit, commit, StringComparison.Ordinal);
}
