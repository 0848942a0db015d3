using System.Numerics;
using System.Runtime.InteropServices;

namespace Kivo.Bench.Render.Raw;

/// <summary>One instance as the raw program's shader reads it: row-vector model matrix, tint, flags (x: receives shadows).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct RawInstance
{
    public const int Stride = 96;

    public Matrix4x4 Model;
    public Vector4 Tint;
    public Vector4 Flags;

    public RawInstance(in Matrix4x4 model, Vector4 tint, bool receivesShadows = true)
    {
        Model = model;
        Tint = tint;
        Flags = new Vector4(receivesShadows ? 1f : 0f, 0f, 0f, 0f);
    }
}
