namespace Kivo.Engine.Rendering;

/// <summary>Something drawn on top of the 3D frame (a UI canvas, a developer read-out).</summary>
public interface IOverlay
{
    /// <summary>Lower draws first.</summary>
    int SortOrder { get; }

    bool Visible { get; }

    void Draw(IPainter2D painter);
}
