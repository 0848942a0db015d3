namespace Kivo.Package;

/// <summary>
/// kivo-VERSION-linux-x64/: the "kivo" program (the published host, pointed at lib/ so a
/// double-click in a file manager starts it), a desktop entry with its installer script, the icon
/// in every size, the read-me and licences at the top; the rest of the published game in lib/.
/// </summary>
internal sealed class LinuxLayout : PackageLayout
{
    public const string Launcher = "kivo";
    public const string ProgramFolder = "lib";

    public override string Stage(PackageContext context, string work)
    {
        var top = Path.Combine(work, context.Target.BaseName(context.Version));
        var lib = Path.Combine(top, ProgramFolder);
        CopyFolder(context.PublishFolder, lib);
        var host = Path.Combine(lib, PublishedProgram);
        var launcher = Path.Combine(top, Launcher);
        // Moved first so the program keeps its permissions, then given the new path.
        File.Move(host, launcher);
        File.WriteAllBytes(launcher, AppHostPath.Rewrite(File.ReadAllBytes(launcher), PublishedProgram + ".dll", $"{ProgramFolder}/{PublishedProgram}.dll"));
        var values = Values(context);
        Templates.Write("kivo.desktop", Path.Combine(top, "kivo.desktop"), values: values);
        Templates.Write("install-desktop-entry.sh", Path.Combine(top, "install-desktop-entry.sh"), executable: true, values);
        Templates.Write("README-linux.txt", Path.Combine(top, "README.txt"), values: values);
        var icons = Path.Combine(top, "icons");
        Directory.CreateDirectory(icons);
        foreach (var (size, png) in context.Icons.Images) File.WriteAllBytes(Path.Combine(icons, $"kivo-{size}.png"), png);
        File.WriteAllBytes(Path.Combine(top, "kivo.png"), context.Icons[256]);
        context.WriteNotices(top);
        return top;
    }

    public override void WriteArchive(string top, string archive) => Archives.TarGz(top, archive);
}
