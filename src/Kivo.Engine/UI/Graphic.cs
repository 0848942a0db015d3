using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A visible widget part (image, text, raw image). Its colour's alpha is multiplied by the alpha
/// of the enclosing <see cref="AlphaGroup"/>s; a <see cref="Selectable"/> using it as its target
/// multiplies in its state tint. Raycast targets catch the pointer.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private Color color = Color.White;
    [RuntimeState]
    internal Selectable? tintSource;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's alpha (what fades animate).</summary>
    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    /// <summary>Whether the pointer stops here (and so does not reach widgets below or the 3D scene).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        // A control added before its graphic still gets tinted by it.
        var control = GetComponent<Selectable>();
        if (control is not null && control.TargetGraphic is null) control.TargetGraphic = this;
    }

    /// <summary>The colour to draw with: own colour × state tint × group alpha.</summary>
    protected Color DrawColor(in GraphicDrawArgs args)
    {
        var c = color;
        if (tintSource is not null && tintSource.IsAlive) c *= tintSource.CurrentTint(args.GroupsInteractable);
        c.A *= args.GroupAlpha;
        return c;
    }

    /// <summary>Draws the widget; called by its canvas inside an overlay draw.</summary>
    protected internal abstract void Render(IPainter2D painter, in GraphicDrawArgs args);
}
