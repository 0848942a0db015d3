using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>GL state around the raw program's 3D passes.</summary>
internal static class RawPass
{
    /// <summary>Depth tested, opaque, back faces culled (the meshes wind clockwise on screen from the front).</summary>
    public static void BeginSolid()
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Back to the library's 2D state.</summary>
    public static void End()
    {
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.ActiveTextureSlot(0);
    }
}
