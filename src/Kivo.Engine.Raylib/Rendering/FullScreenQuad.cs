/*
 * Draws six corners given directly in clip space with whatever program is bound, uploading them on
 * the first Draw and reusing them until Dispose.
 */
using Raylib_cs;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>Two triangles covering clip space, for image passes.</summary>
internal sealed unsafe class FullScreenQuad : IDisposable
{
    /// <summary>
    /// Zero means nothing is uploaded: Draw then creates the buffers, and Dispose returns early, so
    /// a second Dispose does nothing.
    /// </summary>
    private uint vao;
    private uint vbo;

    public void Draw()
    {
        if (vao == 0) Create();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
    }

    private void Create()
    {
        var corners = stackalloc float[] { -1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1 };
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(corners, 12 * sizeof(float), false);
        // Two tightly packed floats per corner, at location 0.
        Rlgl.SetVertexAttribute(0, 2, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
