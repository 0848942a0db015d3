namespace Kivo.Package;

/// <summary>
/// How one system's package is laid out from the published game: <see cref="Stage"/> builds the
/// folder that becomes the archive's top entry, <see cref="WriteArchive"/> packs it.
/// </summary>
internal abstract class PackageLayout
{
    /// <summary>The published game's program file, before it is renamed for players.</summary>
    public const string PublishedProgram = "Kivo.Desktop";

    public static PackageLayout For(TargetSystem system) => system switch
    {
        TargetSystem.Linux => new LinuxLayout(),
        TargetSystem.Windows => new WindowsLayout(),
        _ => new MacLayout(),
    };

    /// <summary>Properties the publish needs for this system, given the work folder for files it reads.</summary>
    public virtual IEnumerable<string> PublishProperties(IconSet icons, string work) => [];

    /// <summary>Lays the package out under <paramref name="work"/> and returns its top folder.</summary>
    public abstract string Stage(PackageContext context, string work);

    public abstract void WriteArchive(string top, string archive);

    protected static void CopyFolder(string source, string destination)
    {
        Directory.CreateDirectory(destination);
        foreach (var directory in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(destination, Path.GetRelativePath(source, directory)));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(destination, Path.GetRelativePath(source, file)));
    }

    protected static Dictionary<string, string> Values(PackageContext context) => new()
    {
        ["version"] = context.Version,
        ["commit"] = context.Commit,
        ["runtime"] = context.Target.RuntimeIdentifier,
    };
}

/// <summary>What every layout works from: the target, the build's version and commit, the published game, the icons, the repository.</summary>
internal sealed record PackageContext(PackageTarget Target, string Version, string Commit, string PublishFolder, IconSet Icons, string Repository)
{
    public string DepsJson => Path.Combine(PublishFolder, PackageLayout.PublishedProgram + ".deps.json");

    public string AssetsFolder => Path.Combine(Repository, "src", "Kivo.Game", "content", "resources");

    public string PackagesFolder { get; init; } = "";

    /// <summary>Writes the licence index and LICENSES/ into <paramref name="folder"/>.</summary>
    public void WriteNotices(string folder) => ThirdPartyNotices.Write(DepsJson, PackagesFolder, AssetsFolder, folder);
}
