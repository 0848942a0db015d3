/*
 * Lays out a small NuGet folder, an asset folder and a deps.json in a temporary directory, then
 * runs ThirdPartyNotices.Write over them. Package and Deps prepare the input and must run before
 * Write, which reads the deps file to learn what is shipped. The tests check the licence files and
 * index written to the output folder, the choice made from licence expressions, and the exception
 * raised when a package's terms cannot be found.
 */
using Kivo.Package;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>Every shipped package and asset brings its licence into the package, or the package is not made.</summary>
public sealed class ThirdPartyNoticesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string packages;
    private readonly string assets;
    private readonly string output;

    public ThirdPartyNoticesTests()
    {
        packages = Path.Combine(folder.Path, "nuget");
        assets = Path.Combine(folder.Path, "resources");
        output = Path.Combine(folder.Path, "package");
        // Only the asset folder is created here. The NuGet folder appears with the first call to
        // Package, and the output folder is left for Write to create.
        Directory.CreateDirectory(assets);
    }

    public void Dispose() => folder.Dispose();

    private void Package(string id, string version, string? expression, string? copyright, params (string Name, string Text)[] files)
    {
        var dir = Path.Combine(packages, id.ToLowerInvariant(), version);
        Directory.CreateDirectory(dir);
        var license = expression is null ? "" : $"<license type=\"expression\">{expression}</license>";
        var owner = copyright is null ? "" : $"<copyright>{copyright}</copyright>";
        File.WriteAllText(Path.Combine(dir, id.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{id}</id><version>{version}</version><authors>Ann, Bob</authors>{license}{owner}<projectUrl>https://example.org/{id}</projectUrl></metadata></package>");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name), text);
    }

    /// <summary>
    /// Each entry is "name/version|type"; "Alpha/1.0.0|package" becomes the JSON member
    /// "Alpha/1.0.0": { "type": "package" }.
    /// </summary>
    private string Deps(params string[] libraries)
    {
        var entries = libraries.Select(l => l.Split('|')).Select(p => $"\"{p[0]}\": {{ \"type\": \"{p[1]}\" }}");
        var path = Path.Combine(folder.Path, "Kivo.Desktop.deps.json");
        File.WriteAllText(path, $"{{ \"libraries\": {{ {string.Join(", ", entries)} }} }}");
        return path;
    }

    [Fact]
    public void EachShippedPackageGetsItsOwnLicenceOrTheStandardTextWithItsCopyright()
    {
        Package("Alpha", "1.0.0", null, null, ("LICENSE.txt", "Alpha's own terms"));
        Package("Beta", "2.0.0", "MIT", "Copyright (c) Beta Makers");
        Package("Delta", "4.0.0", "Zlib", null);
        Package("Gamma.Runtime.linux-x64", "3.0.0", "MIT", null, ("LICENSE.TXT", "Gamma licence"), ("THIRD-PARTY-NOTICES.TXT", "what Gamma carries"));
        Directory.CreateDirectory(Path.Combine(assets, "Fonts"));
        File.WriteAllText(Path.Combine(assets, "Fonts", "OFL.txt"), "SIL Open Font License");
        File.WriteAllText(Path.Combine(assets, "Fonts", "Face.ttf"), "font");
        // The runtime pack is listed with a "runtimepack." prefix that its NuGet folder lacks, so
        // Write has to strip it to find the package and to name the licence file.
        var deps = Deps("Kivo.Desktop/1.0.0|project", "Alpha/1.0.0|package", "Beta/2.0.0|package", "Delta/4.0.0|package",
            "runtimepack.Gamma.Runtime.linux-x64/3.0.0|runtimepack");

        var index = ThirdPartyNotices.Write(deps, packages, assets, output);

        string Licence(string name) => File.ReadAllText(Path.Combine(output, "LICENSES", name));
        Assert.Contains("Alpha's own terms", Licence("Alpha-1.0.0.txt"));
        Assert.Contains("Copyright (c) Beta Makers", Licence("Beta-2.0.0.txt"));
        Assert.Contains("Permission is hereby granted, free of charge", Licence("Beta-2.0.0.txt"));
        Assert.Contains("Copyright (c) the Delta authors (Ann, Bob)", Licence("Delta-4.0.0.txt"));
        Assert.Contains("This software is provided 'as-is'", Licence("Delta-4.0.0.txt"));
        Assert.Contains("Gamma licence", Licence("Gamma.Runtime.linux-x64-3.0.0.txt"));
        // A package's own notices are copied unchanged beside its licence, with the original file
        // name appended to id and version.
        Assert.Equal("what Gamma carries", Licence("Gamma.Runtime.linux-x64-3.0.0.THIRD-PARTY-NOTICES.TXT"));
        Assert.Equal("SIL Open Font License", Licence("assets/Fonts/OFL.txt"));
        // Only licence files are taken from the assets; the font itself stays out.
        Assert.False(File.Exists(Path.Combine(output, "LICENSES", "assets", "Fonts", "Face.ttf")));
        // The application is in the deps file as a project, not a package, and so gets no entry.
        Assert.DoesNotContain(index, line => line.Contains("Kivo.Desktop", StringComparison.Ordinal));
        Assert.Equal(index, File.ReadAllLines(Path.Combine(output, ThirdPartyNotices.IndexName)));
        Assert.Contains("  Beta 2.0.0 (MIT): LICENSES/Beta-2.0.0.txt", index);
        Assert.Contains("  Fonts: LICENSES/assets/Fonts/OFL.txt", index);
    }

    /// <summary>
    /// For OR, one alternative with a known text is enough: "Weird-1.0 OR Zlib" falls through to
    /// Zlib, and a sentence records the choice. For AND, the texts of both sides must appear. Outer
    /// brackets are dropped before the choice is quoted.
    /// </summary>
    [Theory]
    [InlineData("MIT", "MIT License", null)]
    [InlineData("Unlicense OR MIT", "Used under the MIT choice of its licence (Unlicense OR MIT).", "MIT License")]
    [InlineData("(MIT OR Zlib)", "Used under the MIT choice of its licence (MIT OR Zlib).", "MIT License")]
    [InlineData("MIT AND Zlib", "MIT License", "zlib License")]
    [InlineData("Weird-1.0 OR Zlib", "Used under the Zlib choice", "zlib License")]
    public void ALicenceExpressionGetsTheTextsOfAChoiceItCanMeet(string expression, string first, string? also)
    {
        var text = ThirdPartyNotices.StandardText(expression, "Copyright (c) Someone")!;
        Assert.StartsWith(first, text);
        if (also is not null) Assert.Contains(also, text);
        Assert.Contains("Copyright (c) Someone", text);
    }

    /// <summary>
    /// "Weird-1.0 AND MIT" fails although MIT is known, because AND requires both texts. The last
    /// row skips writing the package, so the search fails at the NuGet folder before its licence
    /// matters.
    /// </summary>
    [Theory]
    [InlineData("Weird-1.0", true, "its licence 'Weird-1.0' has no standard text")]
    [InlineData(null, true, "its licence '(none named)' has no standard text")]
    [InlineData("Weird-1.0 AND MIT", true, "its licence 'Weird-1.0 AND MIT' has no standard text")]
    [InlineData("MIT", false, "is not in the NuGet folder")]
    public void APackageWithoutFindableTermsStopsThePackage(string? expression, bool restored, string reason)
    {
        if (restored) Package("Odd", "1.0.0", expression, null);
        var deps = Deps("Odd/1.0.0|package");

        var error = Assert.Throws<PackageException>(() => ThirdPartyNotices.Write(deps, packages, assets, output));
        Assert.Contains("Odd 1.0.0", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
