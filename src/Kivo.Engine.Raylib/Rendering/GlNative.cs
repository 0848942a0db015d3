using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The GL entry points rlgl does not wrap: clearing depth alone, copying the screen into a texture, flushing and finishing, occlusion queries, driver strings.</summary>
internal static partial class GlNative
{
    public const uint DepthBufferBit = 0x00000100;

    public const uint Texture2D = 0x0DE1;

    public const uint Renderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    public static partial void CopyTexSubImage2D(uint target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    public static partial void Finish();

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    public static partial void Flush();

    public const uint SamplesPassed = 0x8914;

    public const uint QueryResult = 0x8866;

    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")]
    public static unsafe partial void GenQueries(int n, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    public static partial void BeginQuery(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")]
    public static partial void EndQuery(uint target);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectui64v")]
    public static unsafe partial void GetQueryObjectui64v(uint id, uint name, ulong* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>The driver's renderer name (for example "llvmpipe (LLVM 19.1.7, 256 bits)"); needs a current context.</summary>
    public static string RendererName() => Marshal.PtrToStringAnsi(GetString(Renderer)) ?? "unknown";
}
