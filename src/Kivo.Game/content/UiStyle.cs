using System.Numerics;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The game's visual language in one place: palette, corner radii, shadow, type sizes and the
/// five states of a control (normal, hover, pressed, disabled, affordable now). Every widget
/// factory dresses what it makes through these, so a widget added anywhere looks like the rest.
/// The style page in the docs (docs/ui-style.md) shows them.
/// </summary>
internal static class UiStyle
{
    // Palette: warm cream panels and deep plum ink, saturated "candy" buttons.
    public static readonly Color Ink = Color.FromHex("2B2140");
    public static readonly Color InkSoft = Color.FromHex("5A4E6E");
    public static readonly Color Cream = Color.FromHex("FFF7EA");
    public static readonly Color CreamDeep = Color.FromHex("F3E6CF");
    public static readonly Color Night = Color.FromHex("27324A");
    public static readonly Color NightDeep = Color.FromHex("1B2336");
    public static readonly Color Orange = Color.FromHex("FF8A3D");
    public static readonly Color Green = Color.FromHex("5CC45A");
    public static readonly Color Blue = Color.FromHex("4FA3F7");
    public static readonly Color Gold = Color.FromHex("FFC93C");
    public static readonly Color Red = Color.FromHex("F0584A");
    public static readonly Color Purple = Color.FromHex("9A7BF2");
    public static readonly Color Sand = Color.FromHex("F1E3C8");
    public static readonly Color White = Color.White;

    /// <summary>Behind text that stands on the open scene: the plate under notices and small lines.</summary>
    public static readonly Color PlateColor = Night.WithAlpha(0.88f);

    // Geometry, in canvas units of the 1280 × 720 layout.
    public const float Radius = 18f;
    public const float SmallRadius = 11f;
    public const float ShadowSpread = 9f;
    public static readonly Vector2 ShadowOffset = new(0f, -5f);
    public static readonly Color ShadowColor = new(0.08f, 0.05f, 0.15f, 0.38f);
    public const float Spacing = 12f;

    /// <summary>
    /// The least room the battle's HUD needs, in canvas units: the narrowest and the lowest canvas
    /// of the window shapes the layout is checked at. A larger interface size stops growing here.
    /// </summary>
    public static readonly Vector2 HudMinimumSize = new(1214f, 644f);

    /// <summary>The margin a popup keeps around its panel when the interface size grows.</summary>
    public static readonly Vector2 PopupMargin = new(80f, 60f);

    // Type sizes.
    public const float TitleSize = 40f;
    public const float HeadingSize = 30f;
    public const float BodySize = 22f;
    public const float CaptionSize = 17f;
    public const float OutlineWidth = 2.4f;

    // States.
    public const float HoverScale = 1.05f;
    public const float PressedScale = 0.92f;
    public const float DisabledAlpha = 0.6f;
    public const float AffordablePulse = 0.07f;
    public static readonly Color NormalTint = new(0.95f, 0.95f, 0.95f);
    public static readonly Color HoverTint = Color.White;
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f);
    public static readonly Color DisabledTint = new(0.6f, 0.6f, 0.64f);

    /// <summary>A rounded panel with a soft shadow under it.</summary>
    public static Image Panel(Image image, Color color, float radius = Radius, bool shadow = true)
    {
        image.Region = GameIcons.Panel;
        image.SliceSize = radius;
        image.Color = color;
        if (shadow) Shadow(image);
        return image;
    }

    /// <summary>A rounded plate without a shadow, for text and small counters over the scene.</summary>
    public static Image Plate(Image image, Color color) => Panel(image, color, SmallRadius, shadow: false);

    public static void Shadow(Image image, float spread = ShadowSpread)
    {
        image.Shadow = GameIcons.Shadow;
        image.ShadowColor = ShadowColor;
        image.ShadowOffset = ShadowOffset;
        image.ShadowSpread = spread;
    }

    /// <summary>Dresses a control and its face as a rounded candy button with all five states.</summary>
    public static void Button(Selectable control, Image face, Color color, float radius = Radius)
    {
        face.Region = GameIcons.Button;
        face.SliceSize = radius;
        face.Color = color;
        Shadow(face);
        control.TargetGraphic = face;
        States(control);
    }

    /// <summary>A round button (skills, icon buttons): the same states on a circle.</summary>
    public static void RoundButton(Selectable control, Image face, Color color)
    {
        face.Region = GameIcons.RoundButton;
        face.Color = color;
        Shadow(face, ShadowSpread * 0.8f);
        control.TargetGraphic = face;
        States(control);
    }

    public static void States(Selectable control)
    {
        control.NormalColor = NormalTint;
        control.HighlightedColor = HoverTint;
        control.PressedColor = PressedTint;
        control.DisabledColor = DisabledTint;
        control.HoverScale = HoverScale;
        control.PressedScale = PressedScale;
        control.DisabledAlpha = DisabledAlpha;
    }

    /// <summary>The gentle pulse of a button that has just become usable (a price now affordable).</summary>
    public static void Affordable(Selectable control, bool on) => control.Pulse = on ? AffordablePulse : 0f;

    /// <summary>Text on a coloured face: ink on light colours, white with an ink outline on saturated ones.</summary>
    public static Text OnFace(Text text, Color face)
    {
        if (ColorContrast.Ratio(Ink, face) >= 7f) return OnLight(text);
        text.Color = White;
        Outline(text, OutlineWidth * 0.85f);
        return text;
    }

    /// <summary>Text on a light panel: ink, no outline.</summary>
    public static Text OnLight(Text text, bool soft = false)
    {
        text.Color = soft ? InkSoft : Ink;
        text.OutlineColor = Color.Clear;
        text.OutlineWidth = 0f;
        text.ShadowColor = Color.Clear;
        return text;
    }

    /// <summary>Light text on a dark panel or plate: a thin ink outline keeps it crisp.</summary>
    public static Text OnDark(Text text, Color? color = null)
    {
        text.Color = color ?? White;
        Outline(text, OutlineWidth * 0.6f);
        text.ShadowColor = Color.Clear;
        return text;
    }

    /// <summary>Text standing on the 3D scene itself: an outline and a drop shadow so it reads over sky, snow and grass.</summary>
    public static Text OnScene(Text text, Color? color = null)
    {
        text.Color = color ?? White;
        Outline(text, OutlineWidth);
        text.ShadowColor = Ink.WithAlpha(0.6f);
        text.ShadowOffset = new Vector2(0f, -2.5f);
        return text;
    }

    /// <summary>Titles and numbers are set in the display face.</summary>
    public static Text Display(Text text)
    {
        text.Face = TextFace.Display;
        return text;
    }

    private static void Outline(Text text, float width)
    {
        text.OutlineColor = Ink;
        text.OutlineWidth = width;
    }

    /// <summary>An icon from the atlas, drawn in its own colours.</summary>
    public static Image Icon(Image image, SpriteRegion icon)
    {
        image.Region = icon;
        image.Color = White;
        image.RaycastTarget = false;
        return image;
    }
}
