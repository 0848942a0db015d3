using System.Numerics;

namespace Kivo.Engine.Rendering;

/// <summary>
/// Triangle mesh data with per-vertex normals and colours. The backend uploads it once on first
/// draw (and again after <see cref="MarkChanged"/>); meshes are shared, never copied per object.
/// Triangles face the side <c>Vector3.Cross(b - a, c - a)</c> points to; the renderer skips faces
/// seen from behind unless the material is double-sided.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (vertices.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices");
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices but {normals.Length} normals and {colors.Length} colours");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} out of range of {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    /// <summary>Local-space bounds (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Backend-owned handle; null until uploaded.</summary>
    public object? NativeHandle { get; set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds(Vertices);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {Indices.Length / 3} triangles)";
}
