using System.Globalization;

namespace Kivo.Desktop;

/// <summary>
/// The game's application icon, built into this program from art/app-icon (the same images the
/// packages carry), so the window has it wherever the game was unpacked.
/// </summary>
internal static class ApplicationIcon
{
    public const string ResourcePrefix = "app-icon/kivo-";

    /// <summary>Window icons above this size only cost memory: no title bar or switcher shows them.</summary>
    public const int LargestWindowIcon = 256;

    /// <summary>The PNG images for the window, smallest first.</summary>
    public static IReadOnlyList<byte[]> WindowImages()
    {
        var assembly = typeof(ApplicationIcon).Assembly;
        return assembly.GetManifestResourceNames()
            .Select(name => (Name: name, Size: SizeOf(name)))
            .Where(r => r.Size is > 0 and <= LargestWindowIcon)
            .OrderBy(r => r.Size)
            .Select(r =>
            {
                using var stream = assembly.GetManifestResourceStream(r.Name)!;
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                return copy.ToArray();
            })
            .ToArray();
    }

    private static int SizeOf(string resource)
    {
        if (!resource.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !resource.EndsWith(".png", StringComparison.Ordinal)) return 0;
        var digits = resource[ResourcePrefix.Length..^".png".Length];
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : 0;
    }
}
