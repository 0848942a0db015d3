using System.Reflection;

namespace Kivo.Engine.Platform;

/// <summary>
/// The version and commit this build was made from. The version is the solution's
/// <c>Version</c> property; the SDK stamps the commit after a '+' in the informational version
/// when the source is a git checkout (or when <c>-p:SourceRevisionId=...</c> is given), so a build
/// outside git still works and reports the commit as <see cref="UnknownCommit"/>.
/// </summary>
public static class BuildInfo
{
    public const string UnknownCommit = "unknown";
    public const int ShortCommitLength = 12;

    private static readonly (string Version, string Commit) Stamp =
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The release version, e.g. "1.0.0".</summary>
    public static string Version => Stamp.Version;

    /// <summary>The full commit id the build was made from, or "unknown".</summary>
    public static string Commit => Stamp.Commit;

    /// <summary>The first twelve characters of the commit, or "unknown".</summary>
    public static string ShortCommit => Commit.Length > ShortCommitLength ? Commit[..ShortCommitLength] : Commit;

    /// <summary>One line for people: "Kivo 1.0.0 (commit 0123456789ab)".</summary>
    public static string Describe() => $"Kivo {Version} (commit {ShortCommit})";

    /// <summary>Splits an informational version "1.0.0+sha" into version and commit.</summary>
    public static (string Version, string Commit) Parse(string? informationalVersion)
    {
        var text = informationalVersion?.Trim();
        if (string.IsNullOrEmpty(text)) return ("0.0.0", UnknownCommit);
        var plus = text.IndexOf('+');
        if (plus < 0) return (text, UnknownCommit);
        var version = plus == 0 ? "0.0.0" : text[..plus];
        // Other build metadata may be joined with '.'; the commit is its first part.
        var metadata = text[(plus + 1)..].Split('.', 2)[0].Trim();
        return (version, metadata.Length == 0 ? UnknownCommit : metadata);
    }
}
