/*
 * Builds the macOS bundle folder in Stage, which returns its path for WriteArchive to zip, so
 * Stage must run first.
 */
namespace Kivo.Package;

/// <summary>
/// Kivo.app: Contents/Info.plist, the published game in Contents/MacOS with its program renamed
/// "Kivo", the icon (Kivo.icns), read-me and licences in Contents/Resources.
/// </summary>
internal sealed class MacLayout : PackageLayout
{
    public const string Bundle = "Kivo.app";
    public const string Program = "Kivo";
    public const string BundleIdentifier = "studio.kivo.game";
    public const string MinimumMacOS = "13.0";

    public override string Stage(PackageContext context, string work)
    {
        var top = Path.Combine(work, Bundle);
        var contents = Path.Combine(top, "Contents");
        var program = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        CopyFolder(context.PublishFolder, program);
        // Renames the copy, so the publish folder keeps its own program file. The program stays
        // beside its libraries here, which is why no dll path is rewritten as the Linux layout
        // does.
        File.Move(Path.Combine(program, PublishedProgram), Path.Combine(program, Program));
        // CopyFolder has created Contents and Contents/MacOS only; the icon, read-me and notices
        // written below need this folder to exist.
        Directory.CreateDirectory(resources);
        var values = Values(context);
        // Added before the first template is written, because placeholders are filled from the
        // dictionary as it stands at that call.
        values["bundle-id"] = BundleIdentifier;
        values["minimum-macos"] = MinimumMacOS;
        Templates.Write("Info.plist", Path.Combine(contents, "Info.plist"), values: values);
        File.WriteAllBytes(Path.Combine(resources, "Kivo.icns"), IconFiles.Icns(context.Icons));
        Templates.Write("README-macos.txt", Path.Combine(resources, "README.txt"), values: values);
        context.WriteNotices(resources);
        return top;
    }

    public override void WriteArchive(string top, string archive) => Archives.Zip(top, archive);
}
