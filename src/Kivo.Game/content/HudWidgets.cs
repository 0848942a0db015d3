using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>Small builders for the player's HUD, banner and popups: canvases, panels, labels and buttons, in canvas units of the 1280 × 720 layout.</summary>
internal static class HudWidgets
{
    public static readonly Color Ink = Color.FromHex("3A2A20");
    public static readonly Color Paper = Color.FromHex("F6EFE2");
    public static readonly Color PanelColor = Color.FromHex("1F2630").WithAlpha(0.94f);
    public static readonly Color Light = Color.FromHex("F4F1EA");
    public static readonly Color Gold = Color.FromHex("FFD36B");
    public static readonly Color CooldownFill = Color.FromHex("20242C").WithAlpha(0.55f);

    /// <summary>Behind a line of light text that stands on the open scene (bright sky, snow, the dark backdrop).</summary>
    public static readonly Color TextPlate = Color.FromHex("2A2A33").WithAlpha(0.8f);

    public static SceneObject Canvas(World world, string name, Transform parent, int sortOrder, bool active = true) =>
        UiBuild.Canvas(world, name, sortOrder, parent, active).SceneObject;

    /// <summary>An empty widget anchored at <paramref name="anchor"/> of its parent (pivot at its centre), at <paramref name="position"/>.</summary>
    public static RectTransform Box(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true) =>
        UiBuild.AnchoredBox(world, name, parent, anchor, position, size, active);

    public static Image Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool active = true)
    {
        var image = Box(world, name, parent, anchor, position, size, active).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// What a dialog lays over everything under it, the HUD included: nothing under a dialog
    /// looks pressable, and the battle behind the menu backdrop darkens no further than the HUD.
    /// </summary>
    public static readonly Color Dim = Color.FromHex("0B0E14").WithAlpha(0.62f);

    /// <summary>
    /// A hidden full-size "Popup" holder with a dimming blocker over what lies under it (the HUD,
    /// the battle's buttons); a click on the blocker (beside the popup's panel) is the blocker
    /// button's.
    /// </summary>
    public static (SceneObject Popup, Button Blocker) ModalLayer(World world, Transform parent)
    {
        var popup = new SceneObject(world, "Popup", parent, active: false) { Layer = Layers.UI };
        popup.AddComponent<RectTransform>().Stretch();
        var blocker = UiBuild.FullScreenImage(world, "Blocker", popup.Transform, Dim).SceneObject.AddComponent<Button>();
        blocker.TargetGraphic = null;
        return (popup, blocker);
    }

    /// <summary>
    /// A panel whose children stack top to bottom and whose height fits them (a row left hidden
    /// takes no room): rows of <see cref="StackRow"/> or labels, <paramref name="width"/> wide.
    /// </summary>
    public static Image StackPanel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, float width, Color color, float padding, float spacing)
    {
        var panel = Panel(world, name, parent, anchor, position, new Vector2(width, 0f), color);
        var stack = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.PaddingTop = stack.PaddingBottom = padding;
        stack.PaddingLeft = stack.PaddingRight = padding;
        stack.Spacing = spacing;
        stack.FitContent = true;
        return panel;
    }

    /// <summary>A full-width row of a <see cref="StackPanel"/>, <paramref name="height"/> high; what goes in it is centred.</summary>
    public static Transform StackRow(World world, string name, Transform stack, float height, bool active = true)
    {
        var row = new SceneObject(world, name, stack, active) { Layer = Layers.UI };
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(0f, height);
        return row.Transform;
    }

    public static Text Label(World world, string name, Transform parent, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Box(world, name, parent, anchor, position, size).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a caption (and, when <paramref name="subtitle"/> is set, a smaller second line under it).</summary>
    public static (Button Button, Text Caption, Text? Subtitle) Button(World world, string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 24f, string? subtitle = null)
    {
        var rect = Box(world, name, parent, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var hasSub = subtitle is not null;
        var centre = new Vector2(0.5f, 0.5f);
        var text = Label(world, "Caption", rect.Transform, caption, fontSize, centre, new Vector2(0f, hasSub ? size.Y * 0.16f : 0f), new Vector2(size.X, size.Y * (hasSub ? 0.55f : 1f)), Ink);
        Text? sub = null;
        if (hasSub) sub = Label(world, "Price", rect.Transform, subtitle!, fontSize * 0.68f, centre, new Vector2(0f, -size.Y * 0.26f), new Vector2(size.X, size.Y * 0.4f), Ink.WithAlpha(0.8f));
        return (button, text, sub);
    }

    /// <summary>A cooldown fill over a button: full when used, emptying as it cools.</summary>
    public static Image CooldownOverlay(World world, Transform button)
    {
        var obj = new SceneObject(world, "Cooldown", button) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Stretch();
        var fill = obj.AddComponent<Image>();
        fill.Color = CooldownFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }
}
