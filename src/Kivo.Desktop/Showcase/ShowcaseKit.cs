/*
 * Creates the scene objects behind the showcase's widgets and wires their parts together. Node
 * does the placing, Box and Label add a graphic to a node, and the larger controls are put
 * together from those three. Callers get the main component back and attach their listeners
 * afterwards, so the starting values set in here are not reported as user actions. Decorative
 * parts give up their raycast target so that they don't take the pointer from the control around
 * them.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Showcase;

/// <summary>Small builders for the showcase's widgets: everything placed from its parent's top-left corner in canvas units.</summary>
internal sealed class ShowcaseKit(World world)
{
    public static readonly Color PanelColor = new(0.11f, 0.12f, 0.15f, 0.9f);
    public static readonly Color ControlColor = new(0.24f, 0.26f, 0.31f);
    public static readonly Color Accent = new(0.27f, 0.56f, 0.92f);
    public static readonly Color TextColor = new(0.94f, 0.95f, 0.97f);
    public static readonly Color MutedText = new(0.65f, 0.68f, 0.74f);

    public World World { get; } = world;

    public RectTransform Node(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(World, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        // The three (0, 1) points stand for the parent's top-left corner, and y is negated because
        // canvas y grows upwards: a node at 24, 92 gets the position (24, -92).
        rt.Set(new(0, 1), new(0, 1), new(0, 1), new(x, -y), new(w, h));
        return rt;
    }

    public Image Box(Component parent, string name, float x, float y, float w, float h, Color color)
    {
        var image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public Text Label(Component parent, string text, float x, float y, float w, float h, float size = 18f, TextAlignment align = TextAlignment.MiddleLeft, Color? color = null)
    {
        var label = Node(parent, "Label " + text, x, y, w, h).SceneObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? TextColor;
        // Text would otherwise take the pointer from the button or row it lies on.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A panel with a title strip.</summary>
    public RectTransform Panel(Component parent, string title, float x, float y, float w, float h)
    {
        var panel = Box(parent, "Panel " + title, x, y, w, h, PanelColor);
        Box(panel, "Title bar", 0, 0, w, 34, new Color(0.17f, 0.19f, 0.24f, 0.95f)).RaycastTarget = false;
        Label(panel, title, 12, 0, w - 24, 34, 18f, TextAlignment.MiddleLeft, new Color(0.75f, 0.85f, 1f));
        return panel.RectTransform;
    }

    public Button Button(Component parent, string text, float x, float y, float w, float h, Action? onClick = null, Color? color = null)
    {
        var background = Box(parent, "Button " + text, x, y, w, h, color ?? ControlColor);
        var button = background.SceneObject.AddComponent<Button>();
        // Stretching replaces the fixed size just given, so the caption follows its button when
        // that is resized later, as the list rows are when they start with zero width.
        Label(background, text, 0, 0, w, h, 18f, TextAlignment.MiddleCenter).RectTransform.Stretch();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    public Toggle Toggle(Component parent, string text, float x, float y, float w, bool on, ToggleGroup? group = null)
    {
        var row = Node(parent, "Toggle " + text, x, y, w, 30);
        var hit = row.SceneObject.AddComponent<Image>();
        // An invisible image spans the whole row, giving the toggle a pointer target that takes in
        // its text and not just the 24-unit box.
        hit.Color = Color.Clear;
        var toggle = row.SceneObject.AddComponent<Toggle>();
        var box = Box(row, "Box", 0, 3, 24, 24, ControlColor);
        toggle.TargetGraphic = box;
        toggle.Graphic = Box(box, "Check", 5, 5, 14, 14, Accent);
        toggle.Graphic.RaycastTarget = false;
        Label(row, text, 34, 0, w - 34, 30, 18f);
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// The track and the slide area are inset by 8 at both ends, so a slider 234 wide has 218 units
    /// of travel. Fill and handle live inside the slide area, and the slider moves them through
    /// FillRect and HandleRect.
    /// </summary>
    public Slider Slider(Component parent, string name, float x, float y, float w, float min, float max, float value, bool whole)
    {
        var root = Node(parent, name, x, y, w, 28);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = root.SceneObject.AddComponent<Slider>();
        var track = Box(root, "Track", 8, 10, w - 16, 8, ControlColor);
        track.RaycastTarget = false;
        var area = Node(root, "Slide area", 8, 0, w - 16, 28);
        var fill = new SceneObject(World, "Fill", area.Transform).AddComponent<RectTransform>();
        // Stretched over the height of the area, less 20: 28 - 20 = 8, the thickness of the track.
        // The handle below uses -4 in the same way and becomes 24 high.
        fill.Set(Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, new(0, -20));
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        var handle = new SceneObject(World, "Handle", area.Transform).AddComponent<RectTransform>();
        handle.Set(Vector2.Zero, new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(18, -4));
        var knob = handle.SceneObject.AddComponent<Image>();
        knob.Color = TextColor;
        slider.TargetGraphic = knob;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // Range and whole-number rule come before the value, so that the value is set against its
        // final limits.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public Dropdown Dropdown(Component parent, float x, float y, float w, IEnumerable<string> options)
    {
        var box = Box(parent, "Dropdown", x, y, w, 36, ControlColor);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        // The caption starts empty and is handed to the drop-down to fill. At width 176 it covers
        // 12..144, which leaves room for the arrow at 146..166.
        dropdown.CaptionText = Label(box, "", 12, 0, w - 44, 36, 18f);
        Label(box, "v", w - 30, 0, 20, 36, 18f, TextAlignment.MiddleCenter, MutedText);
        dropdown.AddOptions(options);
        return dropdown;
    }
}
