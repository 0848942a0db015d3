namespace Kivo.Engine.Rendering;

/// <summary>
/// The font files the UI draws with, handed over as bytes by whoever owns them (the game installs
/// its own from its resources), so text never depends on fonts the machine happens to have. A
/// face with no font installed falls back to the body face, then to the backend's built-in font.
/// </summary>
public static class UiFonts
{
    private static readonly byte[]?[] faces = new byte[]?[Enum.GetValues<TextFace>().Length];
    private static readonly FontMetrics?[] metrics = new FontMetrics?[faces.Length];

    /// <summary>Bumped by every install, so painters know to load the fonts again.</summary>
    public static int Version { get; private set; }

    /// <summary>Installs a TrueType font for a face; throws when the bytes are not a usable TrueType font.</summary>
    public static void Install(TextFace face, byte[] trueType, string name)
    {
        ArgumentNullException.ThrowIfNull(trueType);
        var parsed = FontMetrics.Parse(trueType, name);
        faces[(int)face] = trueType;
        metrics[(int)face] = parsed;
        Version++;
    }

    /// <summary>The font file of a face (or of the body face when it has none), or null when none is installed.</summary>
    public static byte[]? Get(TextFace face) => faces[(int)face] ?? faces[(int)TextFace.Body];

    /// <summary>Glyph advances of a face's font (or the body face's), or null when none is installed.</summary>
    public static FontMetrics? Metrics(TextFace face) => metrics[(int)face] ?? metrics[(int)TextFace.Body];
}
