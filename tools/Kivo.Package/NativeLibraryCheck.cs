namespace Kivo.Package;

/// <summary>
/// A managed wrapper in the package is useless without its native library for the package's
/// system: some packages bring natives for one system only, which the publish does not notice.
/// Each wrapper shipped must have its library beside it, or the package is not made.
/// </summary>
internal static class NativeLibraryCheck
{
    private static readonly (string Wrapper, string Linux, string Windows, string MacOS)[] Wrappers =
    [
        ("Raylib-cs.dll", "libraylib.so", "raylib.dll", "libraylib.dylib"),
        ("SkiaSharp.dll", "libSkiaSharp.so", "libSkiaSharp.dll", "libSkiaSharp.dylib"),
        ("HarfBuzzSharp.dll", "libHarfBuzzSharp.so", "libHarfBuzzSharp.dll", "libHarfBuzzSharp.dylib"),
    ];

    /// <summary>The native libraries the published folder needs for <paramref name="system"/>; throws naming any that is missing.</summary>
    public static IReadOnlyList<string> Require(string publishFolder, TargetSystem system)
    {
        var needed = Wrappers
            .Where(w => File.Exists(Path.Combine(publishFolder, w.Wrapper)))
            .Select(w => system switch { TargetSystem.Linux => w.Linux, TargetSystem.Windows => w.Windows, _ => w.MacOS })
            .ToArray();
        var missing = needed.Where(library => !File.Exists(Path.Combine(publishFolder, library))).ToArray();
        if (missing.Length > 0)
            throw new PackageException($"the {system} package lacks the native {string.Join(", ", missing)} its managed libraries need; add the package that carries it for this runtime");
        return needed;
    }
}
