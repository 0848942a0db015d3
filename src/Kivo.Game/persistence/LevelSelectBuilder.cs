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

        var caption = new SceneObject(world, "Caption", obj.Transform) { Layer = Layers.UI };
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.Stretch();
        var text = caption.AddComponent<Text>();
        text.FontSize = 20f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        text.Wrap = false;
        text.MinFitScale = 0.7f;
        UiStyle.OnDark(text);

        var dropdown = obj.AddComponent<Dropdown>();
        UiStyle.Button(dropdown, background, UiStyle.Night, UiStyle.SmallRadius);
        dropdown.CaptionText = text;
        dropdown.ListColor = UiStyle.Night;
        dropdown.ItemColor = UiStyle.NightDeep;
        dropdown.SelectedItemColor = UiStyle.Blue;
        dropdown.Sprite = GameIcons.Panel;
        dropdown.SpriteSlice = UiStyle.SmallRadius * 0.7f;
        dropdown.DressItemText = static t => UiStyle.OnDark(t);
        var select = obj.AddComponent<LevelSelect>();
        select.dropdown = dropdown;
        return select;
    }
}
