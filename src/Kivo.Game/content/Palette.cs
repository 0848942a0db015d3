/*
 * Gives the battle diorama one shared set of fixed colours, so parts that name the same field keep
 * the same shade. Each field is parsed from a hex string once, when the class initialises, and
 * cannot be reassigned afterwards, so an edit here reaches every place that reads the field. The
 * class has no methods and no changing state. Blank lines group the colours by the thing they
 * paint.
 */
using Kivo.Engine.Rendering;

/// <summary>The colours of the battle diorama, picked to read well together under one sun.</summary>
internal static class Palette
{
    public static readonly Color Grass = Color.FromHex("4E9A3A");
    /// <summary>
    /// Darker than Grass in all three channels: 3F, 85, 30 against 4E, 9A, 3A. The other Dark and
    /// Shade colours keep the same relation to their base, so change a pair together.
    /// </summary>
    public static readonly Color GrassDark = Color.FromHex("3F8530");
    public static readonly Color Dirt = Color.FromHex("B8915C");
    public static readonly Color SkyTop = Color.FromHex("4F9BE8");
    public static readonly Color SkyHorizon = Color.FromHex("CDEBFF");

    public static readonly Color Plaster = Color.FromHex("F2E2C4");
    public static readonly Color PlasterShade = Color.FromHex("E2CCA6");
    public static readonly Color Timber = Color.FromHex("8A5A3A");
    public static readonly Color RoofRed = Color.FromHex("D9553F");
    public static readonly Color Window = Color.FromHex("3C5A7A");

    public static readonly Color Stone = Color.FromHex("A7ADB5");
    public static readonly Color StoneDark = Color.FromHex("858C96");
    public static readonly Color Banner = Color.FromHex("3D6FD1");

    public static readonly Color TowerStone = Color.FromHex("CFC6B2");
    public static readonly Color TowerStoneDark = Color.FromHex("B8AE98");
    public static readonly Color TowerTrim = Color.FromHex("8F7F66");
    public static readonly Color Slate = Color.FromHex("4A5A70");

    public static readonly Color BarnRed = Color.FromHex("B4442F");
    public static readonly Color BarnRedDark = Color.FromHex("9E3A28");
    public static readonly Color BarnTrim = Color.FromHex("F2E8D8");
    public static readonly Color BarnRoof = Color.FromHex("5B5D66");

    public static readonly Color Rock = Color.FromHex("9B7B5B");
    public static readonly Color RockDark = Color.FromHex("7A5E45");
    public static readonly Color CaveMouth = Color.FromHex("2B2320");
    public static readonly Color Moss = Color.FromHex("6E9E48");

    public static readonly Color Rubble = Color.FromHex("8E8478");

    public static readonly Color MeteorRock = Color.FromHex("5A4A42");
    public static readonly Color Fire = Color.FromHex("FF8A2A");
    public static readonly Color FireCore = Color.FromHex("FFD54A");
    public static readonly Color Wind = Color.FromHex("CFEFFF");

    /// <summary>
    /// The test panel's coin counter icon repeats this value as its own literal, so a change here
    /// does not carry over to it.
    /// </summary>
    public static readonly Color Coin = Color.FromHex("FFC93C");
    public static readonly Color CoinEdge = Color.FromHex("E0A21E");
    public static readonly Color Blood = Color.FromHex("B0182A");
}
