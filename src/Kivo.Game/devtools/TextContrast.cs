using System.Globalization;
using System.Text;
using Kivo.Engine.Rendering;

/// <summary>
/// The contrast of each of the interface's text styles against what can lie behind it in the
/// battle: every level's sky (top and horizon), snow and grass, as drawn (the sun lifts the
/// ground colours by about a third) and at their brightest. Text on a plate or a button face is
/// judged against the plate laid over that background; outlined text against its outline, which
/// rings every glyph whatever is behind it.
/// </summary>
public static class TextContrast
{
    /// <summary>The least contrast body text needs.</summary>
    public const float Needed = 4.5f;

    /// <summary>An outline this wide (canvas units) or wider is what the glyph is read against.</summary>
    public const float ReadingOutline = 1.4f;

    public sealed record Style(string Name, Color Text, Color? Plate, Color? Outline, float OutlineWidth);

    /// <summary>A style's least contrast over each kind of background: as it reads (outline included), and bare (the glyph against what lies right behind it).</summary>
    public sealed record Row(Style Style, float Sky, float Snow, float Grass, float BareSky, float BareSnow, float BareGrass)
    {
        public float Least => MathF.Min(Sky, MathF.Min(Snow, Grass));
    }

    /// <summary>Every text style the widget factories set, with its plate or face where it has one.</summary>
    public static IReadOnlyList<Style> Styles()
    {
        var styles = new List<Style>
        {
            new("On the scene (timers, hints)", UiStyle.White, null, UiStyle.Ink, UiStyle.OutlineWidth),
            new("Light on a plate (banked line, shop line)", HudWidgets.Light, UiStyle.PlateColor, UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
            new("Gold number on the purse", UiStyle.Gold, UiStyle.Night.WithAlpha(0.9f), UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
            new("Light on a dark panel (banner, picker)", UiStyle.White, HudWidgets.PanelColor, UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
            new("Gold title on a dark panel", UiStyle.Gold, HudWidgets.PanelColor, UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
            new("Ink on a cream popup", UiStyle.Ink, UiStyle.Cream, null, 0f),
            new("Toast", UiStyle.White, UiStyle.Night.WithAlpha(0.92f), UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
            new("Save problem notice", UiStyle.White, BattleNotices.PanelColour, UiStyle.Ink, UiStyle.OutlineWidth * 0.6f),
        };
        foreach (var (name, face) in ButtonFaces())
        {
            // What UiStyle.OnFace picks for that face.
            var ink = ColorContrast.Ratio(UiStyle.Ink, face) >= 7f;
            styles.Add(new($"Button caption on {name}", ink ? UiStyle.Ink : UiStyle.White, face, ink ? null : UiStyle.Ink, ink ? 0f : UiStyle.OutlineWidth * 0.85f));
        }
        return styles;
    }

    private static IEnumerable<(string, Color)> ButtonFaces() =>
    [
        ("orange", UiStyle.Orange), ("green", UiStyle.Green), ("blue", UiStyle.Blue), ("gold", UiStyle.Gold),
        ("red", UiStyle.Red), ("purple", UiStyle.Purple), ("sand", UiStyle.Sand), ("cream", UiStyle.Cream), ("night", UiStyle.Night),
        ("muted (out of reach)", AffordableLook.Muted(UiStyle.Green)),
    ];

    public static IReadOnlyList<Color> Skies() =>
        [.. LevelCatalog.Levels.SelectMany(l => new[] { l.SkyTop, l.SkyHorizon }).Distinct()];

    public static IReadOnlyList<Color> Snow() => Lit(LevelLook.Ground("snow").Light, LevelLook.Ground("snow").Dark);

    public static IReadOnlyList<Color> Grass() => Lit(LevelLook.Ground("grass").Light, LevelLook.Ground("grass").Dark);

    private static IReadOnlyList<Color> Lit(Color light, Color dark) =>
        [light, dark, Lift(light), Lift(dark), Lift(Lift(light))];

    private static Color Lift(Color c) => new(MathF.Min(1f, c.R * 1.35f), MathF.Min(1f, c.G * 1.35f), MathF.Min(1f, c.B * 1.35f));

    /// <summary>The glyph against what lies right behind it (its plate over the background, or the background), outline left out.</summary>
    public static float Bare(Style style, Color background) =>
        ColorContrast.Ratio(style.Text, style.Plate is { } plate ? ColorContrast.Over(plate, background) : background);

    /// <summary>How well a style reads over one background colour.</summary>
    public static float Over(Style style, Color background)
    {
        if (style.Outline is { } ring && style.OutlineWidth >= ReadingOutline && style.Plate is null) return ColorContrast.Ratio(style.Text, ring);
        var behind = style.Plate is { } plate ? ColorContrast.Over(plate, background) : background;
        var onPlate = ColorContrast.Ratio(style.Text, behind);
        // A ring wide enough to read against still helps a glyph on a plate that is light itself.
        return style.Outline is { } o && style.OutlineWidth >= ReadingOutline ? MathF.Max(onPlate, ColorContrast.Ratio(style.Text, o)) : onPlate;
    }

    public static IReadOnlyList<Row> Rows()
    {
        var (skies, snow, grass) = (Skies(), Snow(), Grass());
        return [.. Styles().Select(s => new Row(s, skies.Min(c => Over(s, c)), snow.Min(c => Over(s, c)), grass.Min(c => Over(s, c)),
            skies.Min(c => Bare(s, c)), snow.Min(c => Bare(s, c)), grass.Min(c => Bare(s, c))))];
    }

    /// <summary>
    /// The table as the style page shows it: the least contrast of each style over each kind of
    /// background, "bare → with its outline" where the outline is what makes it read.
    /// </summary>
    public static string Markdown()
    {
        var b = new StringBuilder();
        b.AppendLine("| Text style | Sky | Snow | Grass |");
        b.AppendLine("|---|---|---|---|");
        foreach (var r in Rows())
            b.AppendLine(CultureInfo.InvariantCulture, $"| {r.Style.Name} | {Cell(r.BareSky, r.Sky)} | {Cell(r.BareSnow, r.Snow)} | {Cell(r.BareGrass, r.Grass)} |");
        return b.ToString();
    }

    private static string Cell(float bare, float read) =>
        read - bare < 0.05f ? read.ToString("0.0", CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{bare:0.0} → {read:0.0}");
}
