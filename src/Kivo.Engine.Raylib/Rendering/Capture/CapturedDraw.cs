using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// One instanced draw of a camera: a mesh, how it is shaded, the material's colour and state, and
/// its instances (<see cref="CapturedFrame.Instances"/>[First .. First + Count), in drawing order).
/// </summary>
internal readonly record struct CapturedDraw(int Mesh, CapturedShader Shader, Vector4 Color, bool DoubleSided, bool Transparent, bool ReceiveShadows, int First, int Count);
