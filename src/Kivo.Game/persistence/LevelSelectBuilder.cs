using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>Builds the level drop-down as a widget under a canvas (or any object below one), e.g. in the battle HUD.</summary>
public static class LevelSelectBuilder
{
    public static readonly Vector2 DefaultSize = new(260f, 44f);

    /// <summary>
    /// A drop-down with a background and caption, anchored at <paramref name="anchor"/> of its parent
    /// (0..1 each way; e.g. (1, 0) for the top-right corner in screen terms), offset by
    /// <paramref name="offset"/> canvas units and with its pivot at the same corner.
    /// </summary>
    public static LevelSelect Build(Transform parent, Vector2 anchor, Vector2 offset, Vector2? size = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.SceneObject.World;
        var obj = new SceneObject(world, "LevelSelect", parent) { Layer = Layers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor, anchor, anchor, offset, size ?? DefaultSize);
        var background = obj.AddComponent<Image>();
        background.Color = new Color(0.12f, 0.13f, 0.16f, 0.9f);

        var caption = new SceneObject(world, "Caption", obj.Transform) { Layer = Layers.UI };
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.Stretch();
        var text = caption.AddComponent<Text>();
        text.FontSize = 20f;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;

        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.CaptionText = text;
        var select = obj.AddComponent<LevelSelect>();
        select.dropdown = dropdown;
        return select;
    }
}
