using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Small builders for the player's HUD, banner and popups: canvases, panels, labels and buttons, in
/// canvas units of the 1280 × 720 layout, each dressed in the game's style (<see cref="UiStyle"/>):
/// panels are rounded with a soft shadow, buttons have their five states, light text gets an outline.
/// </summary>
internal static class HudWidgets
{
    public static readonly Color Ink = UiStyle.Ink;
    public static readonly Color Paper = UiStyle.Cream;
    public static readonly Color PanelColor = UiStyle.Night.WithAlpha(0.95f);
    public static readonly Color Light = Color.FromHex("F4F1EA");
    public static readonly Color Gold = UiStyle.Gold;
    public static readonly Color CooldownFill = UiStyle.NightDeep.WithAlpha(0.62f);

    /// <summary>Behind a line of light text that stands on the open scene (bright sky, snow, the dark backdrop).</summary>
    public static readonly Color TextPlate = UiStyle.PlateColor;

    public static SceneObject Canvas(World world, string name, Transform parent, int sortOrder, bool active = true) =>
        UiBuild.Canvas(world, name, sortOrder, parent, active).SceneObject;

    /// <summary>An empty widget anchored at <paramref name="anchor"/> of its parent (pivot at its centre), at <paramref name="position"/>.</summary>
    public static RectTransform Box(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true) =>
        UiBuild.AnchoredBox(world, name, parent, anchor, position, size, active);

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool active = true) =>
        UiStyle.Panel(Rectangle(world, name, parent, anchor, position, size, color, active), color);

    /// <summary>A plain rectangle (pictures, their placeholders, dims): what must keep square corners.</summary>
    public static Image Rectangle(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool active = true)
    {
        var image = Box(world, name, parent, anchor, position, size, active).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>An icon from the atlas in its own colours (it lets the pointer through).</summary>
    public static Image Icon(World world, string name, Transform parent, SpriteRegion icon, Vector2 anchor, Vector2 position, float size) =>
        UiStyle.Icon(Box(world, name, parent, anchor, position, new Vector2(size, size)).SceneObject.AddComponent<Image>(), icon);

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
        // Light text stands on dark panels or plates here, dark text on light ones.
        if (ColorContrast.Luminance(color) > 0.45f) UiStyle.OnDark(text, color);
        else UiStyle.OnLight(text);
        if (fontSize >= UiStyle.HeadingSize) UiStyle.Display(text);
        return text;
    }

    /// <summary>A button with a caption (and, when <paramref name="subtitle"/> is set, a smaller second line under it).</summary>
    public static (Button Button, Text Caption, Text? Subtitle) Button(World world, string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 24f, string? subtitle = null)
    {
        var rect = Box(world, name, parent, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        UiStyle.Button(button, image, color, MathF.Min(UiStyle.Radius, size.Y * 0.36f));
        var hasSub = subtitle is not null;
        var centre = new Vector2(0.5f, 0.5f);
        // The face stands a little above the button's lower lip.
        var lift = 2f;
        var text = Label(world, "Caption", rect.Transform, caption, fontSize, centre, new Vector2(0f, lift + (hasSub ? size.Y * 0.14f : 0f)), new Vector2(size.X - 12f, size.Y * (hasSub ? 0.55f : 1f)), Ink);
        UiStyle.OnFace(text, color);
        text.Wrap = false;
        text.MinFitScale = 0.7f;
        Text? sub = null;
        if (hasSub)
        {
            sub = Label(world, "Price", rect.Transform, subtitle!, fontSize * 0.68f, centre, new Vector2(0f, lift - size.Y * 0.25f), new Vector2(size.X - 12f, size.Y * 0.4f), Ink.WithAlpha(0.8f));
            UiStyle.OnFace(sub, color);
            sub.Wrap = false;
            sub.MinFitScale = 0.7f;
        }
        return (button, text, sub);
    }

    /// <summary>A button with an icon at its left and its caption (and a smaller second line) beside it.</summary>
    public static (Button Button, Text Caption, Text? Subtitle) IconButton(World world, string name, Transform parent, string caption, SpriteRegion icon, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 24f, string? subtitle = null)
    {
        var (button, text, sub) = Button(world, name, parent, caption, anchor, position, size, color, fontSize, subtitle);
        var iconSize = MathF.Min(size.Y - 14f, 52f);
        var inset = 8f + iconSize * 0.5f;
        var iconImage = Icon(world, "Icon", button.Transform, icon, new Vector2(0f, 0.5f), new Vector2(inset, 2f), iconSize);
        iconImage.Transform.SetSiblingIndex(0);
        var shift = inset + iconSize * 0.5f - 6f;
        foreach (var line in new[] { text, sub })
        {
            if (line is null) continue;
            var r = line.RectTransform;
            r.AnchoredPosition += new Vector2(shift * 0.5f, 0f);
            r.SizeDelta -= new Vector2(shift, 0f);
        }
        return (button, text, sub);
    }

    /// <summary>
    /// A shop button: its icon at the left, beside it the title with the price (a coin and the
    /// number) at the end of the same line, and under them a detail line (what the purchase makes,
    /// or why it cannot be made). Both shop buttons are built here, so they read as one set.
    /// </summary>
    /// <summary>The coin before a shop button's price.</summary>
    public const float PriceCoinSize = 20f;

    public static (Button Button, Text Title, Text Detail, Text Price) ShopButton(World world, string name, Transform parent, string title, SpriteRegion icon, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        const float pad = 9f, iconSize = 46f, gap = 9f, titleSize = 20f, detailSize = 15f;
        var rect = Box(world, name, parent, anchor, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        UiStyle.Button(button, image, color, MathF.Min(UiStyle.Radius, size.Y * 0.36f));
        var midLeft = new Vector2(0f, 0.5f);
        // The face stands a little above the button's lower lip.
        const float lift = 2f;
        Icon(world, "Icon", rect.Transform, icon, midLeft, new Vector2(pad + iconSize * 0.5f, lift), iconSize);
        var left = pad + iconSize + gap;
        var width = size.X - left - pad;
        var column = left + width * 0.5f;
        Text Line(string lineName, string content, float fontSize, float y, float height, TextAlignment alignment)
        {
            var text = Label(world, lineName, rect.Transform, content, fontSize, midLeft, new Vector2(column, lift + y), new Vector2(width, height), Ink, alignment);
            UiStyle.OnFace(text, color);
            text.Wrap = false;
            text.MinFitScale = 0.8f;
            return text;
        }
        var caption = Line("Caption", title, titleSize, 11f, 26f, TextAlignment.MiddleLeft);
        var price = UiStyle.Display(Line("Price", "", titleSize, 11f, 26f, TextAlignment.MiddleRight));
        var detail = Line("Detail", "", detailSize, -13f, 20f, TextAlignment.MiddleLeft);
        // A price shows the coin it is paid in, the small one drawn for this size.
        var priceCoin = rect.SceneObject.AddComponent<PriceCoin>();
        priceCoin.price = price;
        priceCoin.coin = Icon(world, "PriceCoin", rect.Transform, GameIcons.SmallCoin, midLeft, price.RectTransform.AnchoredPosition, PriceCoinSize);
        return (button, caption, detail, price);
    }

    /// <summary>A cooldown fill over a round button: a dark wedge, full when used, sweeping away as it cools.</summary>
    public static Image CooldownOverlay(World world, Transform button)
    {
        var obj = new SceneObject(world, "Cooldown", button) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Stretch();
        var fill = obj.AddComponent<Image>();
        fill.Region = GameIcons.Circle;
        fill.Color = CooldownFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillClockwise = false;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// A round skill button: its icon in the middle, a dark wedge sweeping away and the seconds
    /// left while it cools, its name on a plate across the bottom edge and its key on a badge at
    /// the upper left.
    /// </summary>
    public static (Button Button, Image Cooldown, Text Timer) SkillButton(World world, string name, Transform parent, string caption, SpriteRegion icon, string key, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var rect = Box(world, name, parent, anchor, position, new Vector2(diameter, diameter));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var (fill, timer) = DressSkill(world, button, caption, icon, key, diameter, color);
        return (button, fill, timer);
    }

    /// <summary>Makes a button (one of ours, or one built elsewhere) a round skill button; what it showed before is hidden.</summary>
    public static (Image Cooldown, Text Timer) DressSkill(World world, Button button, string caption, SpriteRegion icon, string key, float diameter, Color color)
    {
        var t = button.Transform;
        for (var i = 0; i < t.Children.Count; i++) t.Children[i].SceneObject.SetActive(false);
        button.RectTransform.SizeDelta = new Vector2(diameter, diameter);
        UiStyle.RoundButton(button, button.GetComponent<Image>()!, color);
        var centre = new Vector2(0.5f, 0.5f);
        var lift = new Vector2(0f, diameter * 0.05f);
        Icon(world, "Icon", t, icon, centre, lift, diameter * 0.62f);
        var fill = CooldownOverlay(world, t);
        var timer = UiStyle.Display(UiStyle.OnScene(Label(world, "Timer", t, "", diameter * 0.36f, centre, lift, new Vector2(diameter, diameter * 0.5f), Color.White)));
        var plateSize = new Vector2(diameter, 24f);
        // A ribbon across the lower edge, inside the circle, so a pulse or a press never carries it past the window.
        var nameplate = Panel(world, "Name", t, new Vector2(0.5f, 0f), new Vector2(0f, plateSize.Y * 0.5f), plateSize, UiStyle.Night);
        nameplate.RaycastTarget = false;
        nameplate.SliceSize = 12f;
        var label = Label(world, "Text", nameplate.Transform, caption, 16f, centre, Vector2.Zero, plateSize - new Vector2(8f, 0f), Color.White);
        label.Wrap = false;
        label.MinFitScale = 0.7f;
        if (key.Length > 0)
        {
            var badge = Box(world, "Key", t, new Vector2(0f, 1f), new Vector2(diameter * 0.12f, -diameter * 0.12f), new Vector2(28f, 28f)).SceneObject.AddComponent<Image>();
            badge.Region = GameIcons.Circle;
            badge.Color = UiStyle.Ink;
            badge.RaycastTarget = false;
            UiStyle.Display(Label(world, "Text", badge.Transform, key, 17f, centre, new Vector2(0f, 1f), new Vector2(28f, 28f), Color.White));
        }
        return (fill, timer);
    }
}
