using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The look the game's popups share: a panel in the middle of its own canvas that pops in and
/// out, a title, lines of text and buttons. Each popup's stage builder uses these.
/// </summary>
internal static class PopupLayout
{
    /// <summary>Popups draw above the screens and the dimming shield (100) and below the splash (300).</summary>
    public const int SortOrder = 150;

    public static readonly Color PanelColour = Color.FromHex("FFF6E6");
    public static readonly Color InkColour = Color.FromHex("3A2A20");
    public static readonly Color PrimaryColour = Color.FromHex("FF8A3D");
    public static readonly Color QuietColour = Color.FromHex("E4D8C6");
    public static readonly Color StarColour = Color.FromHex("FFC531");

    /// <summary>The popup's screen object with its canvas and a popping panel of <paramref name="panelSize"/> canvas units.</summary>
    public static (T Popup, Transform Panel) Root<T>(World world, string name, Vector2 panelSize) where T : Popup, new()
    {
        var root = new SceneObject(world, name) { Layer = Layers.UI };
        var popup = root.AddComponent<T>();
        var canvas = UiBuild.Canvas(world, "Canvas", SortOrder, root.Transform);
        var panel = UiBuild.CentredBox(world, "Panel", canvas.Transform, panelSize, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>().Color = PanelColour;
        var pop = panel.SceneObject.AddComponent<CuedPopupAnimation>();
        pop.popup = popup;
        popup.animation = pop;
        return (popup, panel.Transform);
    }

    public static Text Label(World world, Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 offset) =>
        UiBuild.CentredText(world, name, parent, content, fontSize, size, offset, InkColour);

    /// <summary>A coloured button with a centred label, moved by <paramref name="offset"/> from the middle of its parent.</summary>
    public static Button Button(World world, Transform parent, string name, string label, Vector2 size, Vector2 offset, Color colour)
    {
        var image = UiBuild.CentredImage(world, name, parent, size, offset, colour);
        var button = image.SceneObject.AddComponent<Button>();
        if (label.Length > 0) Label(world, image.Transform, "Label", label, 28f, size, Vector2.Zero);
        return button;
    }

    /// <summary>A button drawn as an icon (tinted white sprite).</summary>
    public static Button IconButton(World world, Transform parent, string name, Texture icon, Vector2 size, Vector2 offset, Color colour)
    {
        var image = UiBuild.CentredImage(world, name, parent, size, offset, colour);
        image.Sprite = icon;
        return image.SceneObject.AddComponent<Button>();
    }
}
