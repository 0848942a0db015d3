using System.Globalization;
using Kivo;
using Kivo.Engine.Rendering;

/// <summary>
/// The game's icons and widget shapes: one atlas drawn from the vector sources in art/icons by
/// tools/icons/build-atlas.sh (Icons/atlas.png with its index Icons/atlas.csv), read once per
/// run. Cells are 128 texels, so icons stay crisp when the UI is scaled up, and the texture has
/// mipmaps, so they stay smooth when drawn small.
/// </summary>
public static class GameIcons
{
    public const string AtlasResource = "Icons/atlas.png";
    public const string IndexResource = "Icons/atlas.csv";
    private static Dictionary<string, SpriteRegion>? cells;

    // A new host may bring a new graphics device; the texture is read again for it.
    static GameIcons() => Kivo.Engine.Core.StaticState.Register(static () => cells = null);

    public static SpriteRegion Coin => Get("coin");

    /// <summary>The coin drawn for small sizes (up to about 28 px): a thick rim and a big star that stay readable.</summary>
    public static SpriteRegion SmallCoin => Get("coin-small");
    public static SpriteRegion Meteor => Get("meteor");
    public static SpriteRegion Lightning => Get("lightning");
    public static SpriteRegion Catapult => Get("catapult");
    public static SpriteRegion Trooper => Get("trooper");
    public static SpriteRegion Upgrade => Get("upgrade");
    public static SpriteRegion Star => Get("star");
    public static SpriteRegion Trophy => Get("trophy");
    public static SpriteRegion Gear => Get("gear");
    public static SpriteRegion Levels => Get("levels");
    public static SpriteRegion Restart => Get("restart");
    public static SpriteRegion Sound => Get("sound");
    public static SpriteRegion SoundOff => Get("sound-off");
    public static SpriteRegion Music => Get("music");
    public static SpriteRegion Vibration => Get("vibration");
    public static SpriteRegion Shadows => Get("shadows");
    public static SpriteRegion Close => Get("close");
    public static SpriteRegion Play => Get("play");
    public static SpriteRegion Pause => Get("pause");
    public static SpriteRegion Check => Get("check");
    public static SpriteRegion Plus => Get("plus");

    /// <summary>A rounded rectangle (nine-slice) for panels and plates.</summary>
    public static SpriteRegion Panel => Get("panel");

    /// <summary>The outside of a rounded rectangle (nine-slice): laid over a picture in its surround's colour, it rounds the picture's corners.</summary>
    public static SpriteRegion Corners => Get("corners");

    /// <summary>A rounded outline (nine-slice) laid over a panel's edge.</summary>
    public static SpriteRegion Frame => Get("frame");

    /// <summary>A rounded button face with a lit top and a darker lip under it (nine-slice).</summary>
    public static SpriteRegion Button => Get("button");

    /// <summary>A blurred rounded rectangle (nine-slice) drawn under panels and buttons.</summary>
    public static SpriteRegion Shadow => Get("shadow");

    public static SpriteRegion Circle => Get("circle");
    public static SpriteRegion RoundButton => Get("round-button");
    public static SpriteRegion Knob => Get("knob");
    public static SpriteRegion Glow => Get("glow");
    public static SpriteRegion Spark => Get("spark");

    /// <summary>Every cell by name.</summary>
    public static IReadOnlyDictionary<string, SpriteRegion> All => cells ??= Load();

    /// <summary>A cell by name; throws naming it when the atlas has no such cell.</summary>
    public static SpriteRegion Get(string name) =>
        All.TryGetValue(name, out var cell) ? cell : throw new KeyNotFoundException($"The icon atlas has no cell '{name}'");

    private static Dictionary<string, SpriteRegion> Load()
    {
        var resources = GameResources.Resources;
        if (!resources.TryLoadBytes(AtlasResource, out var png)) throw new InvalidOperationException($"The game's icon atlas '{AtlasResource}' is missing from its resources");
        var index = resources.LoadText(IndexResource) ?? throw new InvalidOperationException($"The icon atlas index '{IndexResource}' is missing from its resources");
        var (width, height, pixels) = PngDecoder.Decode(png, AtlasResource);
        BleedIntoClear(pixels, width, height);
        var texture = new Texture("Icons", width, height, pixels) { Filter = TextureFilter.Trilinear };
        return Parse(index, texture);
    }

    /// <summary>Reads the index: one "name,x,y,width,height,border" line per cell after a header line.</summary>
    internal static Dictionary<string, SpriteRegion> Parse(string index, Texture texture)
    {
        var result = new Dictionary<string, SpriteRegion>(StringComparer.Ordinal);
        var lines = index.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            if (f.Length != 6) throw new InvalidDataException($"{IndexResource} line {i + 1}: expected name,x,y,width,height,border, got '{lines[i]}'");
            var n = new float[5];
            for (var k = 0; k < 5; k++)
                if (!float.TryParse(f[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out n[k]))
                    throw new InvalidDataException($"{IndexResource} line {i + 1}: '{f[k + 1]}' is not a number");
            result[f[0]] = new SpriteRegion(f[0], texture, new RectF(n[0], n[1], n[2], n[3]), n[4]);
        }
        return result;
    }

    /// <summary>
    /// Gives clear texels the colour of their drawn neighbours (a few texels out), so filtering and
    /// mipmaps blend an edge with its own colour instead of with the black of empty space.
    /// </summary>
    internal static void BleedIntoClear(byte[] rgba, int width, int height, int passes = 4)
    {
        var filled = new bool[width * height];
        for (var p = 0; p < filled.Length; p++) filled[p] = rgba[p * 4 + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = y * width + x;
                if (filled[p]) continue;
                int r = 0, g = 0, b = 0, count = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    var q = ny * width + nx;
                    if (!filled[q]) continue;
                    r += rgba[q * 4];
                    g += rgba[q * 4 + 1];
                    b += rgba[q * 4 + 2];
                    count++;
                }
                if (count == 0) continue;
                rgba[p * 4] = (byte)(r / count);
                rgba[p * 4 + 1] = (byte)(g / count);
                rgba[p * 4 + 2] = (byte)(b / count);
                next.Add(p);
            }
            foreach (var p in next) filled[p] = true;
        }
    }
}
