namespace Kivo.Engine.Rendering;

/// <summary>Something drawn on top of the 3D frame (a UI canvas, a developer read-out).</summary>
public interface IOverlay
{
    /// <summary>Lower draws first.</summary>
    int SortOrder { get; }

    bool Visible { get; }

    /// <summary>
    /// Draws this frame's overlay, in the window after the cameras (after <c>World.RunFrame</c>
    /// returned), on the main thread. Only draw: a change to the scene made here shows next frame.
    /// A throw is logged and the other overlays still draw.
    /// </summary>
    void Draw(IPainter2D painter);
}
