using System.Numerics;

namespace Kivo.Engine.UI;

/// <summary>One pointer's event as handlers see it. Positions and deltas are screen pixels, y down.</summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement (positive = away from the player) for scroll events.</summary>
    public float ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The graphic the pointer was over when the event was sent.</summary>
    public Graphic? Hit { get; internal set; }
}
