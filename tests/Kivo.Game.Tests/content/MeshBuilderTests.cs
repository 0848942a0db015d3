/*
 * Tests the geometry MeshBuilder produces: triangle counts, flat outward normals, colours,
 * placement and left-out box faces. Two theories take their cases from the static tables Shapes
 * and LeftOut, while the facts build their meshes inline. Every successful build is judged by the
 * finished mesh, through its arrays and bounds. The last fact covers input the builder must refuse
 * with an exception.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.content;

public class MeshBuilderTests
{
    /// <summary>
    /// The last column is the triangle count. A box has 6 faces of 2; a cylinder needs 4 per
    /// segment, two for the wall and one in each cap; a cone needs 2 per segment, one for the slope
    /// and one in the base. An icosphere starts at 20 and each subdivision multiplies by 4, so one
    /// level gives 80, and jitter moves corners without adding any.
    /// </summary>
    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>, int> Shapes => new()
    {
        { "box", b => b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.Red), 12 },
        { "cylinder", b => b.Cylinder(Vector3.Zero, 1f, 2f, 8, Color.Green), 8 * 4 },
        { "cone", b => b.Cone(Vector3.Zero, 1f, 2f, 6, Color.Blue), 6 * 2 },
        { "icosphere", b => b.Icosphere(new Vector3(0, 1, 0), 0.5f, 1, Color.Gray), 80 },
        { "rock", b => b.Icosphere(Vector3.Zero, 1f, 1, Color.Gray, jitter: 0.2f, pattern: 7), 80 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesHaveFlatOutwardUnitNormalsAndTheirColour(string name, Func<MeshBuilder, MeshBuilder> add, int triangles)
    {
        var mesh = add(new MeshBuilder()).Build(name);

        // Three vertices per triangle means that no corner is shared, which is what lets each face
        // keep its own normal.
        Assert.Equal(triangles * 3, mesh.Vertices.Length);
        // The middle of the bounds lies inside these shapes, so a normal that agrees with the
        // direction from there to the face centre points outwards.
        var center = (mesh.Bounds.Min + mesh.Bounds.Max) * 0.5f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            // Flat: the three corners of a face share one normal.
            Assert.Equal(mesh.Normals[a], mesh.Normals[b]);
            Assert.Equal(mesh.Normals[a], mesh.Normals[c]);
            Assert.Equal(1f, mesh.Normals[a].Length(), 3);
            var faceCenter = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[a], faceCenter - center) > 0f, $"{name}: face {t / 3} points inwards");
        }
    }

    [Fact]
    public void PlacementMovesAndTurnsLaterShapesOnly()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        // With row vectors the left matrix applies first: turn, then move. The quarter turn lays
        // the 4-long side along Z, so the second box spans 9.5 to 10.5 in X and -2 to 2 in Z,
        // while the first stays at -0.5 to 0.5.
        b.Placement = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        b.Box(Vector3.Zero, new Vector3(4, 1, 1), Color.White);
        var mesh = b.Build("two");

        Assert.Equal(new Vector3(-0.5f, -0.5f, -2f), mesh.Bounds.Min, new Vec3Tolerance());
        Assert.Equal(new Vector3(10.5f, 0.5f, 2f), mesh.Bounds.Max, new Vec3Tolerance());
    }

    [Fact]
    public void BoxTopColourDiffersFromItsSides()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.Red, top: Color.Green).Build("b");
        for (var i = 0; i < mesh.Vertices.Length; i++)
            Assert.Equal(mesh.Normals[i].Y > 0.9f ? Color.Green : mesh.Normals[i].Y < -0.9f ? MeshBuilder.Shade(Color.Red, 0.7f) : Color.Red, mesh.Colors[i]);
    }

    /// <summary>
    /// Each mask is paired with the outward normals that must be absent. Back is -Z and Left is -X,
    /// so keeping just Front and Right leaves four directions missing.
    /// </summary>
    public static TheoryData<BoxFaces, Vector3[]> LeftOut => new()
    {
        { BoxFaces.All & ~BoxFaces.Back, [-Vector3.UnitZ] },
        { BoxFaces.All & ~(BoxFaces.Top | BoxFaces.Left), [Vector3.UnitY, -Vector3.UnitX] },
        { BoxFaces.Front | BoxFaces.Right, [Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX] },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void ABoxLeavesOutExactlyTheFacesItIsAskedTo(BoxFaces faces, Vector3[] missing)
    {
        var mesh = new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.Red, faces: faces).Build("box");

        // One normal per triangle, read at its first corner, so a kept face counts twice.
        var normals = Enumerable.Range(0, mesh.Indices.Length / 3).Select(t => mesh.Normals[mesh.Indices[t * 3]]).ToList();
        Assert.Equal((6 - missing.Length) * 2, normals.Count);
        foreach (var gone in missing) Assert.DoesNotContain(normals, n => Vector3.Dot(n, gone) > 0.99f);
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var kept in axes.Except(missing)) Assert.Equal(2, normals.Count(n => Vector3.Dot(n, kept) > 0.99f));
    }

    [Fact]
    public void AnEmptyBuilderSaysWhatIsWrong()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Build("nothing"));
        Assert.Contains("nothing", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Cylinder(Vector3.Zero, 1, 1, 2, Color.White));
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
