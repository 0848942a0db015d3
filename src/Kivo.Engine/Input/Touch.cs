using System.Numerics;

namespace Kivo.Engine.Input;

/// <summary>One finger (or the mouse, finger 0) this frame. Positions are screen pixels, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
