using Kivo;
using Kivo.Engine.Rendering;

/// <summary>
/// The game's typefaces, shipped in its own resources (Lato Bold for text, Lato Black for titles
/// and numbers; licence beside them in Fonts/OFL.txt), so every machine draws the same letters
/// whatever fonts it has installed.
/// </summary>
public static class GameFonts
{
    public const string BodyResource = "Fonts/Lato-Bold.ttf";
    public const string DisplayResource = "Fonts/Lato-Black.ttf";
    private static bool installed;

    /// <summary>Hands both faces to the UI once per process; a missing or damaged file is an error of the build, so it throws.</summary>
    public static void Install()
    {
        if (installed) return;
        UiFonts.Install(TextFace.Body, Load(BodyResource), BodyResource);
        UiFonts.Install(TextFace.Display, Load(DisplayResource), DisplayResource);
        installed = true;
    }

    private static byte[] Load(string path) =>
        GameResources.Resources.TryLoadBytes(path, out var bytes) ? bytes
        : throw new InvalidOperationException($"The game's font '{path}' is missing from its resources");
}
