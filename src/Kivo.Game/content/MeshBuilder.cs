using System.Numerics;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds flat-shaded, vertex-coloured low-poly meshes from boxes, cylinders, cones and
/// icospheres. Every triangle gets its own three vertices so faces keep hard edges; shapes can be
/// placed with a local offset, rotation and colour, and several shapes make one mesh (one draw).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    /// <summary>Placement applied to the shapes added after it is set.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Adds one triangle (counter-clockwise seen from the front) with its face normal.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Placement);
        b = Vector3.Transform(b, Placement);
        c = Vector3.Transform(c, Placement);
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-12f) return this; // degenerate: nothing to see
        n /= len;
        var start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (var i = 0; i < 3; i++)
        {
            normals.Add(n);
            colors.Add(color);
            indices.Add(start + i);
        }
        return this;
    }

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        Triangle(a, b, c, color).Triangle(a, c, d, color);

    /// <summary>
    /// An axis-aligned box centred on <paramref name="center"/>; the top face may have its own
    /// colour, and faces that lie where nothing can see them (inside another solid) may be left out.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Color? top = null, BoxFaces faces = BoxFaces.All)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var side = color;
        if (faces.HasFlag(BoxFaces.Top)) Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top ?? color); // +y
        if (faces.HasFlag(BoxFaces.Bottom)) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(color, 0.7f)); // -y
        if (faces.HasFlag(BoxFaces.Front)) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side); // +z
        if (faces.HasFlag(BoxFaces.Back)) Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), side); // -z
        if (faces.HasFlag(BoxFaces.Right)) Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side); // +x
        if (faces.HasFlag(BoxFaces.Left)) Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side); // -x
        return this;
    }

    /// <summary>A vertical cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, Color? top = null) =>
        Frustum(baseCenter, radius, radius, height, segments, color, top);

    /// <summary>A vertical cone standing on <paramref name="baseCenter"/>, apex up.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cone needs at least 3 segments");
        var apex = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = Ring(baseCenter, radius, segments, i);
            Triangle(a, apex, b, color);
            Triangle(baseCenter, a, b, Shade(color, 0.7f));
        }
        return this;
    }

    /// <summary>A vertical truncated cone (a cylinder when both radii match) with caps.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, Color? top = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments");
        var topCenter = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < segments; i++)
        {
            var (a, b) = Ring(baseCenter, bottomRadius, segments, i);
            var (c, d) = Ring(topCenter, topRadius, segments, i);
            Quad(a, c, d, b, color);
            Triangle(topCenter, d, c, top ?? color);
            Triangle(baseCenter, a, b, Shade(color, 0.7f));
        }
        return this;
    }

    /// <summary>
    /// An icosphere; <paramref name="jitter"/> (0..0.3) pushes vertices in and out for rocks,
    /// from a fixed pattern so every build of the same call gives the same mesh.
    /// </summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, int subdivisions, Color color, float jitter = 0f, int pattern = 1)
    {
        var (points, faces) = Icosahedron.Subdivided(Math.Clamp(subdivisions, 0, 3));
        var scaled = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var k = 1f;
            if (jitter > 0f)
            {
                var hash = (uint)(i * 73856093) ^ (uint)(pattern * 19349663);
                hash ^= hash >> 13;
                hash *= 0x5bd1e995;
                hash ^= hash >> 15;
                k = 1f + ((hash & 0xFFFF) / 65535f * 2f - 1f) * jitter;
            }
            scaled[i] = center + points[i] * radius * k;
        }
        foreach (var (a, b, c) in faces) Triangle(scaled[a], scaled[c], scaled[b], color);
        return this;
    }

    /// <summary>A flat square on y = <paramref name="y"/>, facing up.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color color)
    {
        var h = size * 0.5f;
        return Quad(center + new Vector3(-h.X, 0, -h.Y), center + new Vector3(-h.X, 0, h.Y),
            center + new Vector3(h.X, 0, h.Y), center + new Vector3(h.X, 0, -h.Y), color);
    }

    public Mesh Build(string name)
    {
        if (vertices.Count == 0) throw new InvalidOperationException($"Mesh '{name}' has no shapes");
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    /// <summary>The colour darkened (k &lt; 1) or lightened (k &gt; 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    private static (Vector3, Vector3) Ring(Vector3 center, float radius, int segments, int i)
    {
        var a0 = MathF.Tau * i / segments;
        var a1 = MathF.Tau * (i + 1) / segments;
        return (center + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius),
                center + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius));
    }
}
