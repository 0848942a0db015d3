using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kivo.Package;

/// <summary>
/// Makes one package per target: publishes the game self-contained for its runtime (settings in
/// the "Player" publish profile), lays the files out for its system, adds the icon and licences,
/// writes the archive and says how large it is. Builds go to their own folder under the output,
/// so packaging never disturbs a developer's build or test run.
/// </summary>
internal sealed class Packager(string repository, string output, TextWriter log)
{
    public const string PublishProfile = "Player";

    private string DesktopProject => Path.Combine(repository, "src", "Kivo.Desktop", "Kivo.Desktop.csproj");
    private string BuildFolder => Path.Combine(output, "build");

    public string IconFolder => Path.Combine(repository, "art", "app-icon");

    public IReadOnlyList<string> Make(IReadOnlyList<PackageTarget> targets, bool keepWork)
    {
        var icons = IconSet.Load(IconFolder);
        var version = Version();
        var commit = Commit();
        var made = new List<string>();
        foreach (var target in targets)
        {
            var clock = Stopwatch.StartNew();
            var work = Path.Combine(output, "work", target.RuntimeIdentifier);
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
            Directory.CreateDirectory(work);
            var layout = PackageLayout.For(target.System);
            var publish = Path.Combine(work, "publish");
            log.WriteLine($"publishing Kivo {version} for {target.RuntimeIdentifier} ...");
            ExternalCommand.Run("dotnet",
            [
                "publish", DesktopProject, "-c", "Release", "-r", target.RuntimeIdentifier, "--self-contained",
                $"-p:PublishProfile={PublishProfile}", "--artifacts-path", BuildFolder, "-o", publish, "-nologo", "-v", "q",
                .. layout.PublishProperties(icons, work),
            ], repository);
            NativeLibraryCheck.Require(publish, target.System);
            var context = new PackageContext(target, version, commit, publish, icons, repository) { PackagesFolder = PackagesFolder() };
            var top = layout.Stage(context, work);
            var archive = Path.Combine(output, target.ArchiveName(version));
            layout.WriteArchive(top, archive);
            log.WriteLine(Describe(archive, top, clock.Elapsed));
            if (keepWork) log.WriteLine($"  its files are in {top}");
            else Directory.Delete(work, recursive: true);
            made.Add(archive);
        }
        return made;
    }

    private static string Describe(string archive, string top, TimeSpan took)
    {
        var files = Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Select(f => new FileInfo(f)).ToArray();
        string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        return $"package {archive} {Mb(new FileInfo(archive).Length)} MB (unpacked {Mb(files.Sum(f => f.Length))} MB in {files.Length} files; made in {took.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s)";
    }

    private string Version()
    {
        var version = ExternalCommand.Capture("dotnet", ["msbuild", DesktopProject, "-getProperty:Version", "-nologo"], repository)?.Trim();
        if (string.IsNullOrEmpty(version) || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')))
            throw new PackageException($"the game's version could not be read from '{DesktopProject}' (got '{version}')");
        return version;
    }

    // The commit the SDK stamps into the build; the tree's own changes are not in it, so say so.
    private string Commit()
    {
        var commit = ExternalCommand.Capture("git", ["rev-parse", "HEAD"], repository)?.Trim();
        if (string.IsNullOrEmpty(commit)) return "unknown";
        var changes = ExternalCommand.Capture("git", ["status", "--porcelain", "--untracked-files=no"], repository);
        if (!string.IsNullOrWhiteSpace(changes))
            log.WriteLine($"note: the working tree has changes that are not committed; the packages name commit {commit[..12]}");
        return commit;
    }

    // The NuGet folder the build restored from, as the restore wrote it down.
    private string PackagesFolder()
    {
        var assets = Path.Combine(BuildFolder, "obj", "Kivo.Desktop", "project.assets.json");
        using var document = JsonDocument.Parse(File.ReadAllBytes(assets));
        foreach (var folder in document.RootElement.GetProperty("packageFolders").EnumerateObject()) return folder.Name;
        throw new PackageException($"'{assets}' names no package folder");
    }
}
