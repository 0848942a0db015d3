using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Points on a canvas for widgets that follow something on the screen (a fallen zombie, a
/// trooper's head, a button): screen pixels (y down) in canvas units, and a widget pinned by its
/// centre at a point measured from the canvas's top left.
/// </summary>
internal static class CanvasPoint
{
    /// <summary>A screen point in <paramref name="canvas"/>'s units from its bottom left, y up: the anchored position of a widget anchored there.</summary>
    public static Vector2 FromBottomLeft(Canvas canvas, Vector2 screen)
    {
        var scale = canvas.ScaleFactor;
        return new Vector2(screen.X / scale, (canvas.ScreenSize.Y - screen.Y) / scale);
    }

    /// <summary>Pins <paramref name="rect"/> by its centre at <paramref name="fromTopLeft"/>, in canvas units from the canvas's top left, y down.</summary>
    public static void PinFromTopLeft(RectTransform rect, Vector2 fromTopLeft)
    {
        var topLeft = new Vector2(0f, 1f);
        rect.AnchorMin = topLeft;
        rect.AnchorMax = topLeft;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(fromTopLeft.X, -fromTopLeft.Y);
    }

    /// <summary>
    /// A hidden icon under <paramref name="parent"/>, anchored at its bottom left and placed by its
    /// centre: one piece of a pool of images made once and moved about (flying coins, sparks).
    /// </summary>
    public static Image PooledIcon(World world, Transform parent, string name, SpriteRegion sprite, float size)
    {
        var obj = new SceneObject(world, name, parent, active: false) { Layer = Kivo.Layers.UI };
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return UiStyle.Icon(obj.AddComponent<Image>(), sprite);
    }
}
