using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>A float (<see cref="Components"/> 1) or vec4 (4) uniform an image pass was given, by name.</summary>
internal readonly record struct CapturedUniform(string Name, Vector4 Value, byte Components);
