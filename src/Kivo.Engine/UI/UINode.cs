using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>One entry of a canvas's laid-out list, in draw order.</summary>
internal struct UINode
{
    public UINodeKind Kind;
    public Graphic? Graphic;
    public RectF Screen;
    public RectF Clip;
    public bool Clipped;
    public float Alpha;
    public float FontScale;
    public float Angle;
    public bool Interactable;
    public bool BlocksRaycasts;
}
