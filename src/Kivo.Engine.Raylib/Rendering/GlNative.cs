using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The one GL entry point rlgl does not wrap: clearing depth without colour.</summary>
internal static partial class GlNative
{
    public const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);
}
