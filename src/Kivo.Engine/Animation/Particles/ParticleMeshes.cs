/*
 * Builds the octahedron, cube and material on first use and keeps each in a static field, so all
 * callers share one instance and a change to it reaches every user. Both mesh builders list corner
 * points and triangles as indices into them, then pass these to Flat, which makes a mesh with one
 * normal per triangle.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Animation.Particles;

/// <summary>Small shared meshes particles are drawn with (unit size, white, so the tint colours them).</summary>
public static class ParticleMeshes
{
    private static Mesh? octahedron;
    private static Mesh? cube;
    private static Material? unlit;

    /// <summary>A low-poly diamond, 1 unit across.</summary>
    public static Mesh Octahedron => octahedron ??= BuildOctahedron();

    /// <summary>A cube, 1 unit across.</summary>
    public static Mesh Cube => cube ??= BuildCube();

    /// <summary>The default particle material: unlit, transparent, white.</summary>
    public static Material Unlit => unlit ??= new Material("Particles", Color.White) { Unlit = true, Transparent = true, RenderQueue = 3000 };

    private static Mesh BuildOctahedron()
    {
        Vector3[] p = [new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0.5f, 0), new(0, -0.5f, 0), new(0, 0, 0.5f), new(0, 0, -0.5f)];
        // Corner order matters: Flat derives the normal from it, and each triple here is wound so
        // that the normal points outwards. For [0, 2, 4] the cross product is (0.25, 0.25, 0.25);
        // swapping two corners would turn it inwards.
        int[][] faces = [[0, 2, 4], [4, 2, 1], [1, 2, 5], [5, 2, 0], [4, 3, 0], [1, 3, 4], [5, 3, 1], [0, 3, 5]];
        return Flat("ParticleOctahedron", p, faces);
    }

    private static Mesh BuildCube()
    {
        var h = 0.5f;
        Vector3[] p =
        [
            new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h),
            new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h),
        ];
        // Two triangles per side, both wound outwards: [0, 2, 1] and [0, 3, 2] face -Z.
        int[][] faces =
        [
            [0, 2, 1], [0, 3, 2], [4, 5, 6], [4, 6, 7], [0, 1, 5], [0, 5, 4],
            [3, 6, 2], [3, 7, 6], [0, 4, 7], [0, 7, 3], [1, 2, 6], [1, 6, 5],
        ];
        return Flat("ParticleCube", p, faces);
    }

    // Every face gets its own vertices so the normals stay flat (the low-poly look).
    private static Mesh Flat(string name, Vector3[] points, int[][] faces)
    {
        // Corners are not shared between triangles: the octahedron's 8 need 24 vertices, the
        // cube's 12 need 36.
        var vertices = new Vector3[faces.Length * 3];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        var indices = new int[vertices.Length];
        for (var f = 0; f < faces.Length; f++)
        {
            var a = points[faces[f][0]];
            var b = points[faces[f][1]];
            var c = points[faces[f][2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                var i = f * 3 + k;
                vertices[i] = points[faces[f][k]];
                normals[i] = n;
                colors[i] = Color.White;
                indices[i] = i;
            }
        }
        return new Mesh(name, vertices, normals, colors, indices);
    }
}
