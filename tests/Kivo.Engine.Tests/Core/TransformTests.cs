/*
 * Checks the maths and hierarchy rules of Transform: rotation conventions, parent and child poses,
 * reparenting, rejection of NaN and lookup by path. Each test makes named objects in a fresh
 * headless world and reads results straight after setting values, without stepping a frame.
 * Vectors are compared through Near, which allows for rounding.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A NaN distance also fails, because comparing NaN with the tolerance gives false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Unrotated forward is +Z. A turn of 90 about Y points it to +X, and 90 about X points it down
    /// to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void EulerRotatesForwardAsDocumented(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject(host.World, "t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(0, 0, 270)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        // Compares the rotations and not the numbers, since different angles can mean the same
        // turn, such as 270 and -90.
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), MathEx.Euler(e)) < 0.01f, $"{e}");
    }

    [Fact]
    public void ChildFollowsParentAndConvertsPoints()
    {
        var parent = new SceneObject(host.World, "p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject(host.World, "c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10 to
        // reach (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // The result has length 1 despite the scale of 2, so directions take only the rotation.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentKeepsWorldPoseOrLocalValues(bool keep)
    {
        var a = new SceneObject(host.World, "a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = new SceneObject(host.World, "b").Transform;
        b.Position = new Vector3(0, 0, 3);
        b.SetParent(a, keep);
        // Without keeping the pose, the local (0, 0, 3) stays and the parent's (5, 0, 0) is added
        // to it.
        Near(keep ? new Vector3(0, 0, 3) : new Vector3(5, 0, 3), b.Position);
        Assert.Same(a, b.Parent);
        Assert.DoesNotContain(b.SceneObject, host.World.ActiveStage.Roots);
    }

    [Fact]
    public void NaNPositionIsRejectedWithObjectName()
    {
        var t = new SceneObject(host.World, "probe").Transform;
        var e = Assert.Throws<ArgumentException>(() => t.Position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("probe", e.Message);
    }

    /// <summary>
    /// Surplus slashes are skipped and an empty path gives the starting transform. "Arm" alone
    /// finds nothing because each step looks only at direct children.
    /// </summary>
    [Theory]
    [InlineData("Body/Arm/Hand", "Hand")]
    [InlineData("/Body//Arm/", "Arm")]
    [InlineData("", "figure")]
    [InlineData("Arm", null)]
    [InlineData("Body/Leg", null)]
    public void FindFollowsAPathOfChildNames(string path, string? expected)
    {
        var figure = new SceneObject(host.World, "figure");
        var body = new SceneObject(host.World, "Body", figure.Transform);
        var arm = new SceneObject(host.World, "Arm", body.Transform);
        _ = new SceneObject(host.World, "Hand", arm.Transform);

        Assert.Equal(expected, figure.Transform.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void FindRefusesANullPath()
    {
        var figure = new SceneObject(host.World, "figure");
        Assert.Throws<ArgumentNullException>(() => figure.Transform.Find(null!));
    }
}
