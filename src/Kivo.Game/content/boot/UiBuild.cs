using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>Small helpers for building screens in code: canvases, stretched images, centred boxes, texts.</summary>
internal static class UiBuild
{
    public static Canvas Canvas(World world, string name, int sortOrder, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(world, name, parent, active);
        obj.Layer = Kivo.Layers.UI;
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MinimumSize = UiStyle.HudMinimumSize;
        return canvas;
    }

    /// <summary>An image filling its parent.</summary>
    public static Image FullScreenImage(World world, string name, Transform parent, Color color)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Layer = Kivo.Layers.UI;
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A box of a fixed size, centred on its parent and moved by <paramref name="offset"/> (canvas units, y up).</summary>
    public static RectTransform CentredBox(World world, string name, Transform parent, Vector2 size, Vector2 offset, bool active = true)
    {
        var obj = new SceneObject(world, name, parent, active);
        obj.Layer = Kivo.Layers.UI;
        var rect = obj.AddComponent<RectTransform>();
        var centre = new Vector2(0.5f, 0.5f);
        rect.Set(centre, centre, centre, offset, size);
        return rect;
    }

    public static Image CentredImage(World world, string name, Transform parent, Vector2 size, Vector2 offset, Color color, bool active = true)
    {
        var image = CentredBox(world, name, parent, size, offset, active).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text CentredText(World world, string name, Transform parent, string content, float fontSize, Vector2 size, Vector2 offset, Color color)
    {
        var text = CentredBox(world, name, parent, size, offset).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        // Words are not buttons: let the pointer through to whatever they sit on.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A box of a fixed size anchored at <paramref name="anchor"/> of its parent (0..1, y up) and moved by <paramref name="offset"/>.</summary>
    public static RectTransform AnchoredBox(World world, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, bool active = true)
    {
        var obj = new SceneObject(world, name, parent, active);
        obj.Layer = Kivo.Layers.UI;
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);
        return rect;
    }

    /// <summary>A coloured button with a label filling it.</summary>
    public static (Button Button, Text Label) LabelledButton(World world, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string label, float fontSize, Color labelColor)
    {
        var rect = AnchoredBox(world, name, parent, anchor, offset, size);
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        UiStyle.Button(button, image, color, MathF.Min(UiStyle.Radius, size.Y * 0.36f));
        var textObj = new SceneObject(world, "Text", rect.Transform) { Layer = Kivo.Layers.UI };
        textObj.AddComponent<RectTransform>().Stretch();
        var text = textObj.AddComponent<Text>();
        text.Content = label;
        text.FontSize = fontSize;
        text.RaycastTarget = false;
        text.Wrap = false;
        text.MinFitScale = 0.7f;
        UiStyle.OnFace(text, color);
        // A caller that asked for a light label on a light face still gets the ink that reads there.
        if (ColorContrast.Ratio(labelColor, color) >= 4.5f && ColorContrast.Luminance(labelColor) < 0.2f) UiStyle.OnLight(text);
        return (button, text);
    }
}
