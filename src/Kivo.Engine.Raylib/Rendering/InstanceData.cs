using System.Numerics;
using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>One instance as the GPU reads it: the engine's row-vector model matrix, then the tint (80 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 80;

    public Matrix4x4 Model;
    public Vector4 Tint;
}
