using System.Numerics;
using Kivo.Engine.Core;

namespace Kivo.Engine.UI;

/// <summary>
/// Places the active children of its object one after another, before they are laid out:
/// top to bottom (<see cref="VerticalLayoutGroup"/>) or left to right
/// (<see cref="HorizontalLayoutGroup"/>), each keeping its own size along the stacking axis.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float Spacing { get; set; }

    /// <summary>Stretch children across the other axis (inside the padding).</summary>
    public bool ControlChildSizeAcross { get; set; } = true;

    /// <summary>Set the object's own size along the stacking axis to fit its children (a scroll view's content).</summary>
    public bool FitContent { get; set; }

    protected abstract bool Vertical { get; }

    internal void Arrange(RectTransform self, Vector2 size)
    {
        var children = self.Transform.Children;
        var cursor = Vertical ? PaddingTop : PaddingLeft;
        var first = true;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null || !rt.Enabled) continue;
            if (!first) cursor += Spacing;
            first = false;
            var childSize = rt.SizeDelta;
            if (Vertical)
            {
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(ControlChildSizeAcross ? 1 : 0, 1);
                rt.Pivot = new Vector2(0, 1);
                if (ControlChildSizeAcross) rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), childSize.Y);
                rt.AnchoredPosition = new Vector2(PaddingLeft, -cursor);
                cursor += childSize.Y;
            }
            else
            {
                rt.AnchorMin = new Vector2(0, ControlChildSizeAcross ? 0 : 1);
                rt.AnchorMax = new Vector2(0, 1);
                rt.Pivot = new Vector2(0, 1);
                if (ControlChildSizeAcross) rt.SizeDelta = new Vector2(childSize.X, -(PaddingTop + PaddingBottom));
                rt.AnchoredPosition = new Vector2(cursor, -PaddingTop);
                cursor += childSize.X;
            }
        }
        if (!FitContent) return;
        cursor += Vertical ? PaddingBottom : PaddingRight;
        if (Vertical) self.SetSize(1, cursor);
        else self.SetSize(0, cursor);
    }
}
