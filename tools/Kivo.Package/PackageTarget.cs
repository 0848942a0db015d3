namespace Kivo.Package;

/// <summary>A runtime the game is packaged for, and how its package is laid out.</summary>
internal sealed record PackageTarget(string RuntimeIdentifier, TargetSystem System)
{
    public static readonly IReadOnlyList<PackageTarget> All =
    [
        new("linux-x64", TargetSystem.Linux),
        new("win-x64", TargetSystem.Windows),
        new("osx-arm64", TargetSystem.MacOS),
    ];

    /// <summary>The target for a runtime identifier, or null when no package is made for it.</summary>
    public static PackageTarget? Find(string runtimeIdentifier) =>
        All.FirstOrDefault(t => string.Equals(t.RuntimeIdentifier, runtimeIdentifier, StringComparison.Ordinal));

    /// <summary>The archive's name without its extension, e.g. "kivo-1.0.0-linux-x64".</summary>
    public string BaseName(string version) => $"kivo-{version}-{RuntimeIdentifier}";

    public string ArchiveName(string version) => BaseName(version) + (System == TargetSystem.Linux ? ".tar.gz" : ".zip");
}

/// <summary>The operating system a package is for.</summary>
internal enum TargetSystem
{
    Linux,
    Windows,
    MacOS,
}
