/*
 * Checks that Frustum takes its planes from a camera matrix and tests spheres against them, and
 * that a mesh's bounding sphere follows its model matrix.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    // A camera at the origin looking along +z, 90° vertical view, square, near 1, far 100.
    private static readonly Frustum View = Frustum.From(Camera.PerspectiveMatrix(90f, 1f, 1f, 100f));

    /// <summary>
    /// At z 10 the view reaches 10 to the side. A centre at x 10.5 is about 0.35 outside the
    /// slanted plane, less than its radius of 1, so it stays visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 0.5f, false)]
    [InlineData(0f, 0f, 150f, 10f, false)]
    [InlineData(0f, 0f, 105f, 10f, true)]
    [InlineData(20f, 0f, 10f, 1f, false)]
    [InlineData(10.5f, 0f, 10f, 1f, true)]
    [InlineData(0f, -30f, 10f, 1f, false)]
    public void SpheresOutsideAnyPlaneAreCulled(float x, float y, float z, float radius, bool visible) =>
        Assert.Equal(visible, View.Intersects(new Vector3(x, y, z), radius));

    [Fact]
    public void BoundingSphereFollowsPositionAndTheLargestScale()
    {
        var model = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 0);
        // The centre goes to (0, 3, 0) by scale, is unmoved by the turn about Y, then shifts to
        // (5, 3, 0). The radius is 2 × 3 = 6.
        var (center, radius) = Frustum.Sphere(new Vector3(0, 1, 0), 2f, model);
        Assert.Equal(new Vector3(5, 3, 0), center);
        Assert.Equal(6f, radius, 4);
    }

    [Fact]
    public void OrthographicViewCullsByItsBox()
    {
        // Half height 5 and aspect 2 give a half width of 10.
        var ortho = Frustum.From(Camera.OrthographicMatrix(5f, 2f, 1f, 50f));
        Assert.True(ortho.Intersects(new Vector3(9.5f, 0, 10), 0.1f));
        Assert.False(ortho.Intersects(new Vector3(10.5f, 0, 10), 0.1f));
        Assert.False(ortho.Intersects(new Vector3(0, 5.5f, 10), 0.1f));
    }
}
