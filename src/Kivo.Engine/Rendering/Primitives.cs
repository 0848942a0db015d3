/*
 * Builds ready-to-draw meshes from a few dimensions. Each shape method works out corner positions
 * and outward normals, feeds them to a fresh Builder as triangles and quads, and finishes with
 * Build, which hands the collected arrays to the Mesh constructor for checking. Shapes need not
 * care about winding, because Builder.Triangle orders corners by the normal it is given.
 */
using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Small flat-shaded meshes built in code (boxes, planes, pyramids, cylinders) with one colour
/// per mesh. Triangles wind clockwise seen from outside, like every mesh of the engine.
/// </summary>
public static class Primitives
{
    public static Mesh Box(string name, Vector3 size, Color color)
    {
        var b = new Builder();
        var h = size / 2f;
        // Corners 0 to 3 go round the -z face and 4 to 7 repeat the same round at +z, so corner i
        // + 4 lies straight behind corner i.
        Vector3[] c =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        b.Quad(c[0], c[1], c[2], c[3], -Vector3.UnitZ, color);
        b.Quad(c[5], c[4], c[7], c[6], Vector3.UnitZ, color);
        b.Quad(c[4], c[0], c[3], c[7], -Vector3.UnitX, color);
        b.Quad(c[1], c[5], c[6], c[2], Vector3.UnitX, color);
        b.Quad(c[3], c[2], c[6], c[7], Vector3.UnitY, color);
        b.Quad(c[4], c[5], c[1], c[0], -Vector3.UnitY, color);
        return b.Build(name);
    }

    /// <summary>A square in the x–z plane facing up, centred on the origin.</summary>
    public static Mesh Plane(string name, float width, float depth, Color color)
    {
        var b = new Builder();
        var x = width / 2f;
        var z = depth / 2f;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY, color);
        return b.Build(name);
    }

    /// <summary>A four-sided pyramid standing on the x–z plane, its base centred on the origin.</summary>
    public static Mesh Pyramid(string name, float width, float height, Color color)
    {
        var b = new Builder();
        var h = width / 2f;
        var top = new Vector3(0, height, 0);
        Vector3[] c = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var d = c[(i + 1) % 4];
            // The cross product points outward and up only with top - a first; the reverse order
            // would turn the normal, and with it the visible side, inward.
            b.Triangle(a, d, top, Vector3.Normalize(Vector3.Cross(top - a, d - a)), color);
        }
        b.Quad(c[3], c[2], c[1], c[0], -Vector3.UnitY, color);
        return b.Build(name);
    }

    /// <summary>An upright cylinder centred on the origin.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments, Color color)
    {
        // With two segments p0 and p1 would lie opposite each other, leaving their midpoint near
        // zero with no usable direction for the side normal.
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), $"A cylinder needs at least 3 segments, got {segments}");
        var b = new Builder();
        var y = height / 2f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // One normal for the whole side panel keeps it flat-shaded. With 4 segments the first
            // panel runs from +x to +z and faces about (0.71, 0, 0.71).
            var mid = Vector3.Normalize(p0 + p1);
            b.Quad(p0 + new Vector3(0, -y, 0), p1 + new Vector3(0, -y, 0), p1 + new Vector3(0, y, 0), p0 + new Vector3(0, y, 0), mid, color);
            b.Triangle(new Vector3(0, y, 0), p0 + new Vector3(0, y, 0), p1 + new Vector3(0, y, 0), Vector3.UnitY, color);
            b.Triangle(new Vector3(0, -y, 0), p0 + new Vector3(0, -y, 0), p1 + new Vector3(0, -y, 0), -Vector3.UnitY, color);
        }
        return b.Build(name);
    }

    /// <summary>
    /// Grows parallel lists: entry i of positions, normals and colors describes the same vertex.
    /// Corners are not shared between triangles, so each face keeps its own hard-edged normal.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
        {
            // Clockwise from outside in a left-handed frame: cross(b - a, c - a) points outward.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
            // Taken before the corners are added, so it is the index of the first of them.
            var start = positions.Count;
            positions.AddRange([a, b, c]);
            normals.AddRange([normal, normal, normal]);
            colors.AddRange([color, color, color]);
            indices.AddRange([start, start + 1, start + 2]);
        }

        /// <summary>
        /// Corners must follow the outline in order, either way round, since the split runs along
        /// a–c. A quad adds six vertices, so a box has 36.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
        {
            Triangle(a, b, c, normal, color);
            Triangle(a, c, d, normal, color);
        }

        public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }
}
