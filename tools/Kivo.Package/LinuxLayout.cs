namespace Kivo.Package;

/// <summary>
/// kivo-VERSION-linux-x64/: the "kivo" launcher, a desktop entry with its installer script, the
/// icon in every size, the read-me and licences at the top; the published game in lib/.
/// </summary>
internal sealed class LinuxLayout : PackageLayout
{
    public const string Launcher = "kivo";
    public const string ProgramFolder = "lib";

    public override string Stage(PackageContext context, string work)
    {
        var top = Path.Combine(work, context.Target.BaseName(context.Version));
        CopyFolder(context.PublishFolder, Path.Combine(top, ProgramFolder));
        var values = Values(context);
        Templates.Write("kivo.sh", Path.Combine(top, Launcher), executable: true, values);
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
