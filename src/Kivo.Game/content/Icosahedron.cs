/*
 * Makes unit-sphere triangle meshes by repeatedly splitting an icosahedron, for
 * MeshBuilder.Icosphere to scale and colour. Subdivided builds a level once under a lock, from
 * Base through one Split per level, then hands out the stored lists. Callers asking for the same
 * level share those lists, so they must only read them.
 */
using System.Numerics;

/// <summary>Unit icosahedron and its subdivisions, cached per level.</summary>
internal static class Icosahedron
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, (List<Vector3>, List<(int, int, int)>)> Cache = new();

    public static (List<Vector3> Points, List<(int, int, int)> Faces) Subdivided(int levels)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(levels, out var hit)) return hit;
            var (points, faces) = Base();
            // Split appends to points in place but returns a new face list, so earlier indices
            // stay valid. Level 0 has 12 points and 20 faces, level 1 has 42 and 80.
            for (var l = 0; l < levels; l++) faces = Split(points, faces);
            var result = (points, faces);
            Cache[levels] = result;
            return result;
        }
    }

    private static (List<Vector3>, List<(int, int, int)>) Base()
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var p = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < p.Count; i++) p[i] = Vector3.Normalize(p[i]);
        // The builder turns these faces so their normals point outwards.
        var f = new List<(int, int, int)>
        {
            (0, 5, 11), (0, 1, 5), (0, 7, 1), (0, 10, 7), (0, 11, 10),
            (1, 9, 5), (5, 4, 11), (11, 2, 10), (10, 6, 7), (7, 8, 1),
            (3, 4, 9), (3, 2, 4), (3, 6, 2), (3, 8, 6), (3, 9, 8),
            (4, 5, 9), (2, 11, 4), (6, 10, 2), (8, 7, 6), (9, 1, 8),
        };
        return (p, f);
    }

    private static List<(int, int, int)> Split(List<Vector3> points, List<(int, int, int)> faces)
    {
        var mid = new Dictionary<(int, int), int>();
        int Mid(int a, int b)
        {
            // Sorting the ends lets two faces that share an edge, and walk it in opposite
            // directions, find one midpoint instead of adding two.
            var key = a < b ? (a, b) : (b, a);
            if (mid.TryGetValue(key, out var i)) return i;
            points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
            mid[key] = points.Count - 1;
            return points.Count - 1;
        }
        var result = new List<(int, int, int)>(faces.Count * 4);
        foreach (var (a, b, c) in faces)
        {
            var ab = Mid(a, b);
            var bc = Mid(b, c);
            var ca = Mid(c, a);
            // The corner triangles and the middle one keep the parent's winding, which Icosphere
            // relies on when it swaps two corners.
            result.Add((a, ab, ca));
            result.Add((b, bc, ab));
            result.Add((c, ca, bc));
            result.Add((ab, bc, ca));
        }
        return result;
    }
}
