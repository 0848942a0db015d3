using System.Numerics;
using Kivo.Engine.Input;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>One recorded frame's input against the frame before: the pointer and screen size when they changed, the keys that toggled, the wheel, the frame's touches.</summary>
internal sealed record InputChange(Vector2? Pointer, Key[] Keys, float Scroll, Vector2? Screen, Touch[]? Touches);
