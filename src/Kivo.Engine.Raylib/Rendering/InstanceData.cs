using System.Numerics;
using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>One instance as the GPU reads it: the engine's row-vector model matrix, the tint, flags (x: receives shadows); 96 bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Stride = 96;

    public Matrix4x4 Model;
    public Vector4 Tint;
    public Vector4 Flags;
}
