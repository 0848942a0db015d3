namespace Kivo.Package;

/// <summary>kivo-VERSION-win-x64/: the published game with its program renamed Kivo.exe (carrying the icon), the read-me and licences.</summary>
internal sealed class WindowsLayout : PackageLayout
{
    public const string Program = "Kivo.exe";
    public const string IconFile = "kivo.ico";

    // The SDK writes the icon into the program's resources when it makes the .exe.
    public override IEnumerable<string> PublishProperties(IconSet icons, string work)
    {
        var ico = Path.Combine(work, IconFile);
        File.WriteAllBytes(ico, IconFiles.Ico(icons));
        yield return $"-p:KivoApplicationIcon={ico}";
    }

    public override string Stage(PackageContext context, string work)
    {
        var top = Path.Combine(work, context.Target.BaseName(context.Version));
        CopyFolder(context.PublishFolder, top);
        File.Move(Path.Combine(top, PublishedProgram + ".exe"), Path.Combine(top, Program));
        Templates.Write("README-windows.txt", Path.Combine(top, "README.txt"), values: Values(context));
        context.WriteNotices(top);
        return top;
    }

    public override void WriteArchive(string top, string archive) => Archives.Zip(top, archive);
}
