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

    public static readonly Color PanelColour = UiStyle.Cream;
    public static readonly Color InkColour = UiStyle.Ink;
    public static readonly Color PrimaryColour = UiStyle.Orange;
    public static readonly Color QuietColour = UiStyle.Sand;
    public static readonly Color StarColour = UiStyle.Gold;

    /// <summary>The popup's screen object with its canvas and a popping panel of <paramref name="panelSize"/> canvas units.</summary>
    public static (T Popup, Transform Panel) Root<T>(World world, string name, Vector2 panelSize) where T : Popup, new()
    {
        var root = new SceneObject(world, name) { Layer = Layers.UI };
        var popup = root.AddComponent<T>();
        var canvas = UiBuild.Canvas(world, "Canvas", SortOrder, root.Transform);
        canvas.MinimumSize = panelSize + UiStyle.PopupMargin;
        var panel = UiBuild.CentredBox(world, "Panel", canvas.Transform, panelSize, Vector2.Zero);
        UiStyle.Panel(panel.SceneObject.AddComponent<Image>(), PanelColour, UiStyle.Radius * 1.4f);
        UiStyle.Shadow(panel.GetComponent<Image>()!, UiStyle.ShadowSpread * 2f);
        var pop = panel.SceneObject.AddComponent<CuedPopupAnimation>();
        pop.popup = popup;
        popup.animation = pop;
        return (popup, panel.Transform);
    }

    public static Text Label(World world, Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 offset)
    {
        var text = UiStyle.OnLight(UiBuild.CentredText(world, name, parent, content, fontSize, size, offset, InkColour));
        if (fontSize >= UiStyle.HeadingSize) UiStyle.Display(text);
        return text;
    }

    /// <summary>A coloured button with a centred label, moved by <paramref name="offset"/> from the middle of its parent.</summary>
    public static Button Button(World world, Transform parent, string name, string label, Vector2 size, Vector2 offset, Color colour)
    {
        var image = UiBuild.CentredImage(world, name, parent, size, offset, colour);
        var button = image.SceneObject.AddComponent<Button>();
        UiStyle.Button(button, image, colour);
        if (label.Length > 0)
        {
            var text = UiStyle.OnFace(UiBuild.CentredText(world, "Label", image.Transform, label, 28f, size - new Vector2(16f, 0f), new Vector2(0f, 2f), InkColour), colour);
            text.Wrap = false;
            text.MinFitScale = 0.7f;
        }
        return button;
    }

    /// <summary>A button drawn as an icon from the atlas (tinted by <paramref name="colour"/>; white keeps its own colours), with the five states.</summary>
    public static Button IconButton(World world, Transform parent, string name, SpriteRegion icon, Vector2 size, Vector2 offset, Color colour)
    {
        var image = UiBuild.CentredImage(world, name, parent, size, offset, colour);
        image.Region = icon;
        var button = image.SceneObject.AddComponent<Button>();
        UiStyle.States(button);
        // An icon has no face to darken: only the scale and the disabled dim speak.
        button.NormalColor = button.HighlightedColor = Color.White;
        return button;
    }
}
