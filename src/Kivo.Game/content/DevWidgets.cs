/*
 * Builds the tools' controls out of scene objects on the UI layer. Node creates the object and its
 * rectangle, Box adds an image to it, and the button, toggle and plate start from a Box, while
 * labels and sliders start from a Node. Nothing is kept here between calls: each call returns the
 * new component, and the caller wires up its events and, for a slider, its range and value.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>Small widgets of the developer tools, each placed from its parent's top-left corner in canvas units (y down).</summary>
internal static class DevWidgets
{
    public static readonly Color Panel = new(0.1f, 0.11f, 0.14f, 0.86f);
    public static readonly Color Control = new(0.24f, 0.26f, 0.31f, 0.95f);
    public static readonly Color Accent = new(0.27f, 0.56f, 0.92f);
    public static readonly Color Ink = new(0.94f, 0.95f, 0.97f);

    /// <summary>
    /// Anchors and pivot all sit at the parent's top-left corner, and y is negated because the
    /// canvas counts upwards. A call with x 432 and y 10 therefore lands at (432, -10), ten units
    /// below the top edge.
    /// </summary>
    public static RectTransform Node(Transform parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var obj = new SceneObject(parent.SceneObject.World, name, parent, active) { Layer = Layers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));
        return rect;
    }

    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color, bool active = true)
    {
        var image = Node(parent, name, x, y, w, h, active).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float x, float y, float w, float h, float size, TextAlignment align = TextAlignment.MiddleLeft)
    {
        var label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = Ink;
        // Text lies over the control it names, so it must let the pointer through to that control.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, float x, float y, float w, float h, float size)
    {
        var background = Box(parent, name, x, y, w, h, Control);
        var button = background.SceneObject.AddComponent<Button>();
        // Flat reads the face's colour, so the Box has to carry its colour before this call.
        Flat(button, background);
        Label(background.Transform, "Text", text, 0f, 0f, w, h, size, TextAlignment.MiddleCenter);
        return button;
    }

    /// <summary>A button-like toggle: its face lights up in the accent colour while on.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, float x, float y, float w, float h, float size)
    {
        var background = Box(parent, name, x, y, w, h, Control);
        var toggle = background.SceneObject.AddComponent<Toggle>();
        Flat(toggle, background);
        // Created before the label so that the text is drawn over the lit face, which covers the
        // whole button.
        var on = Box(background.Transform, "On", 0f, 0f, w, h, Accent);
        on.RaycastTarget = false;
        // Same shape and corner size as Flat gives the background, so the two outlines coincide.
        on.Region = GameIcons.Panel;
        on.SliceSize = UiStyle.SmallRadius * 0.6f;
        toggle.Graphic = on;
        Label(background.Transform, "Text", text, 0f, 0f, w, h, size, TextAlignment.MiddleCenter);
        // Starts off without telling listeners, after the graphic is assigned so that it can
        // follow the state.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>The game's button look, small and flat: the tools stay plainer than the game but speak its language.</summary>
    private static void Flat(Selectable control, Image face)
    {
        UiStyle.Button(control, face, face.Color, UiStyle.SmallRadius * 0.6f);
        // These overrides come after the shared style, which would otherwise replace them.
        face.Shadow = null;
        control.HoverScale = 1f;
        control.PressedScale = 0.96f;
    }

    /// <summary>A rounded panel behind a group of tools.</summary>
    public static Image Plate(Transform parent, string name, float x, float y, float w, float h, Color color, bool active = true) =>
        UiStyle.Plate(Box(parent, name, x, y, w, h, color, active), color);

    public static Slider Slider(Transform parent, string name, float x, float y, float w, float h)
    {
        var root = Node(parent, name, x, y, w, h);
        // An invisible image over the full area lets the pointer grab the slider beside the thin
        // track too.
        root.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var slider = root.SceneObject.AddComponent<Slider>();
        Box(root.Transform, "Track", 6f, h * 0.5f - 3f, w - 12f, 6f, Control).RaycastTarget = false;
        // Inset by 6 on both sides, half the handle's width of 12, so the handle stays inside the
        // root at either end.
        var area = Node(root.Transform, "Slide area", 6f, 0f, w - 12f, h);
        var fill = new SceneObject(root.SceneObject.World, "Fill", area.Transform) { Layer = Layers.UI }.AddComponent<RectTransform>();
        // The height is relative to the stretched anchors: h + (-h + 6) leaves 6, the track's
        // thickness, whatever h is. The width of 0 leaves the horizontal extent to the slider's
        // anchors.
        fill.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, -h + 6f));
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        var handle = new SceneObject(root.SceneObject.World, "Handle", area.Transform) { Layer = Layers.UI }.AddComponent<RectTransform>();
        handle.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, -4f));
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = Ink;
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }
}
