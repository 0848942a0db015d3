using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Kivo.Package;

/// <summary>
/// The licence files of everything a package ships: each NuGet package and runtime pack named in
/// the published game's deps.json (its own licence and notice files, or the standard text of the
/// licence its manifest names, with its copyright line), notes for native code a package bundles,
/// and the licence files that sit beside the game's own assets. A shipped package whose licence
/// cannot be found stops the package, so nothing goes out without its terms.
/// </summary>
internal static class ThirdPartyNotices
{
    public const string FolderName = "LICENSES";
    public const string IndexName = "THIRD-PARTY-NOTICES.txt";

    // Native code a package carries inside it that its own manifest does not name.
    private static readonly Dictionary<string, (string Name, string License, string Copyright, string Note)> Bundled = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = ("raylib (native library inside Raylib-cs)", "Zlib", "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)",
            "raylib itself includes GLFW (zlib/libpng licence) and single-file libraries such as miniaudio, stb, dr_libs and cgltf under MIT or public-domain terms."),
    };

    /// <summary>Writes LICENSES/ and the index into <paramref name="destination"/>; returns the index's lines.</summary>
    public static IReadOnlyList<string> Write(string depsJson, string packagesFolder, string assetsFolder, string destination)
    {
        var folder = Path.Combine(destination, FolderName);
        Directory.CreateDirectory(folder);
        var index = new List<string>
        {
            "Kivo ships with the following third-party software and assets; each one's licence is in",
            $"the {FolderName} folder beside this file.",
            "",
        };
        foreach (var (id, version) in ShippedPackages(depsJson))
        {
            var packageFolder = Path.Combine(packagesFolder, id.ToLowerInvariant(), version.ToLowerInvariant());
            index.Add(WritePackage(id, version, packageFolder, folder));
            if (Bundled.TryGetValue(id, out var bundled)) index.Add(WriteBundled(bundled, folder));
        }
        index.Add("");
        index.AddRange(WriteAssets(assetsFolder, folder));
        File.WriteAllLines(Path.Combine(destination, IndexName), index);
        return index;
    }

    /// <summary>Packages and runtime packs the published game ships, by id and version.</summary>
    public static IEnumerable<(string Id, string Version)> ShippedPackages(string depsJson)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(depsJson));
        foreach (var library in document.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = library.Value.GetProperty("type").GetString();
            if (type is not ("package" or "runtimepack")) continue;
            var slash = library.Name.LastIndexOf('/');
            var id = library.Name[..slash];
            const string runtimePack = "runtimepack.";
            if (id.StartsWith(runtimePack, StringComparison.Ordinal)) id = id[runtimePack.Length..];
            yield return (id, library.Name[(slash + 1)..]);
        }
    }

    private static string WritePackage(string id, string version, string packageFolder, string licenses)
    {
        if (!Directory.Exists(packageFolder)) throw new PackageException($"the package {id} {version} is not in the NuGet folder ('{packageFolder}'); restore first");
        var manifest = Manifest(packageFolder);
        var license = manifest.License ?? "its own licence";
        var name = $"{id}-{version}";
        var text = new StringBuilder()
            .AppendLine($"{id} {version}")
            .AppendLine($"Licence: {license}")
            .AppendLine(manifest.ProjectUrl is null ? "" : $"Project: {manifest.ProjectUrl}")
            .AppendLine();
        var files = LicenseFiles(packageFolder).ToArray();
        if (files.Length > 0)
        {
            foreach (var file in files) text.AppendLine(File.ReadAllText(file).TrimEnd()).AppendLine();
        }
        else
        {
            var copyright = manifest.Copyright ?? $"Copyright (c) the {id} authors ({manifest.Authors ?? id})";
            text.AppendLine(StandardText(manifest.License, copyright) ?? throw new PackageException(
                $"the package {id} {version} ships no licence file and its licence '{manifest.License ?? "(none named)"}' has no standard text in tools/Kivo.Package/licenses"));
        }
        File.WriteAllText(Path.Combine(licenses, name + ".txt"), text.ToString());
        foreach (var notice in NoticeFiles(packageFolder))
            CopyText(notice, Path.Combine(licenses, $"{name}.{Path.GetFileName(notice)}"));
        return $"  {id} {version} ({license}): {FolderName}/{name}.txt";
    }

    private static string WriteBundled((string Name, string License, string Copyright, string Note) bundled, string licenses)
    {
        var file = bundled.Name.Split(' ')[0] + "-native.txt";
        var text = $"{bundled.Name}\nLicence: {bundled.License}\n\n{StandardText(bundled.License, bundled.Copyright)}\n{bundled.Note}\n";
        File.WriteAllText(Path.Combine(licenses, file), text);
        return $"  {bundled.Name} ({bundled.License}): {FolderName}/{file}";
    }

    // Licence files kept beside the game's assets (fonts and the like) are shipped as they are.
    private static IEnumerable<string> WriteAssets(string assetsFolder, string licenses)
    {
        yield return "The game's own sounds, promotion clips, icons and 3D models are made by the Kivo developers";
        yield return "for this game (the scripts that make them are in its source).";
        if (!Directory.Exists(assetsFolder)) yield break;
        foreach (var file in Directory.EnumerateFiles(assetsFolder, "*", SearchOption.AllDirectories).Where(IsLicenseFile).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(assetsFolder, file).Replace('\\', '/');
            var target = Path.Combine(licenses, "assets", relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            CopyText(file, target);
            yield return $"  {Path.GetDirectoryName(relative)?.Replace('\\', '/')}: {FolderName}/assets/{relative}";
        }
    }

    /// <summary>
    /// The standard text of a licence expression with the copyright line filled in: for "A OR B"
    /// the first choice whose texts are all known (the package may be used under that one), for
    /// "A AND B" every text. Null when no choice can be met.
    /// </summary>
    internal static string? StandardText(string? license, string copyright)
    {
        license = license?.Trim().TrimStart('(').TrimEnd(')').Trim();
        if (string.IsNullOrEmpty(license)) return null;
        foreach (var choice in license.Split(" OR ", StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var terms = choice.Split(" AND ", StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var texts = terms.Select(term => Template(term, copyright)).ToArray();
            if (texts.Length > 0 && texts.All(t => t is not null))
            {
                var chosen = choice == license ? "" : $"Used under the {choice} choice of its licence ({license}).\n\n";
                return chosen + string.Join("\n\n", texts);
            }
        }
        return null;
    }

    private static string? Template(string term, string copyright)
    {
        if (term.Length == 0 || term.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '.'))) return null;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"licenses/{term}.txt");
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("{copyright}", copyright, StringComparison.Ordinal).TrimEnd();
    }

    // Plain text to read, whatever permissions the package cache gave the original.
    private static void CopyText(string source, string target)
    {
        File.Copy(source, target, overwrite: true);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    internal static bool IsLicenseFile(string path)
    {
        var name = Path.GetFileName(path).ToUpperInvariant();
        return name.StartsWith("LICENSE", StringComparison.Ordinal) || name.StartsWith("LICENCE", StringComparison.Ordinal)
            || name.StartsWith("COPYING", StringComparison.Ordinal) || name.StartsWith("OFL", StringComparison.Ordinal)
            || name.EndsWith(".LICENSE", StringComparison.Ordinal) || name.EndsWith(".LICENSE.TXT", StringComparison.Ordinal);
    }

    private static IEnumerable<string> LicenseFiles(string packageFolder) =>
        Directory.EnumerateFiles(packageFolder).Where(IsLicenseFile).Order(StringComparer.Ordinal);

    private static IEnumerable<string> NoticeFiles(string packageFolder) =>
        Directory.EnumerateFiles(packageFolder)
            .Where(f => Path.GetFileName(f).Contains("NOTICE", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);

    private static (string? License, string? Copyright, string? Authors, string? ProjectUrl) Manifest(string packageFolder)
    {
        var nuspec = Directory.EnumerateFiles(packageFolder, "*.nuspec").FirstOrDefault();
        if (nuspec is null) return (null, null, null, null);
        var metadata = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
        string? Value(string name) => metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var licenseElement = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var license = licenseElement?.Attribute("type")?.Value == "expression" ? licenseElement.Value.Trim() : null;
        return (license, Value("copyright"), Value("authors"), Value("projectUrl"));
    }
}
