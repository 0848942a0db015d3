using Kivo.Engine.Rendering;

/// <summary>
/// How a level's row looks in the battle: the ground's colours for each kind of ground, and the
/// colours a level shows in menus (its backdrop and its placeholder picture).
/// </summary>
public static class LevelLook
{
    /// <summary>The grass (or sand, snow, …) in two shades, the road and the trees' foliage.</summary>
    public readonly record struct GroundColors(Color Light, Color Dark, Color Road, Color Foliage);

    private static readonly Dictionary<string, GroundColors> Grounds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["grass"] = new(Color.FromHex("4E9A3A"), Color.FromHex("3F8530"), Color.FromHex("B8915C"), Color.FromHex("4E8F3A")),
        ["mud"] = new(Color.FromHex("7A8B3F"), Color.FromHex("647232"), Color.FromHex("8A6A48"), Color.FromHex("5B7F36")),
        ["rock"] = new(Color.FromHex("8E9878"), Color.FromHex("767F66"), Color.FromHex("A89A84"), Color.FromHex("5E7A44")),
        ["forest"] = new(Color.FromHex("3E7F34"), Color.FromHex("2F6628"), Color.FromHex("9C7A50"), Color.FromHex("2F6A2E")),
        ["cobble"] = new(Color.FromHex("7BA158"), Color.FromHex("668A48"), Color.FromHex("A9A39B"), Color.FromHex("4E8F3A")),
        // Sand and snow are picked darker than they look: the sun and the sky light lift them by about a third.
        ["sand"] = new(Color.FromHex("A8946A"), Color.FromHex("96835C"), Color.FromHex("BBA27A"), Color.FromHex("6E8A40")),
        ["snow"] = new(Color.FromHex("B4BEC8"), Color.FromHex("A2ADB9"), Color.FromHex("939CAA"), Color.FromHex("4E7459")),
    };

    public static IEnumerable<string> GroundNames => Grounds.Keys;

    /// <summary>The ground's name as the table spells it, when it is a known kind of ground.</summary>
    /// <exception cref="FormatException">An unknown kind of ground.</exception>
    public static string KnownGround(string name) => Grounds.ContainsKey(name)
        ? name.ToLowerInvariant()
        : throw new FormatException($"'{name}' is not a kind of ground ({string.Join(", ", Grounds.Keys)})");

    public static GroundColors Ground(string name) => Grounds.TryGetValue(name, out var g) ? g : Grounds["grass"];

    public static GroundColors Ground(LevelInfo level) => Ground(level.Ground);

    /// <summary>The backdrop behind menus in the level's colours: its ground at the bottom, its sky at the top, both darkened so white text reads.</summary>
    public static (Color Bottom, Color Top) Backdrop(LevelInfo level) =>
        (MeshBuilder.Shade(Ground(level).Dark, 0.55f), MeshBuilder.Shade(level.SkyTop, 0.6f));
}
