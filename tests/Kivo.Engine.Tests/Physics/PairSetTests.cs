using System.Numerics;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

/// <summary>
/// The broad phase leaves out pairs that cannot touch (layers kept apart) and the step turns away
/// pairs without a dynamic body; either pair must come back when that changes, even for a body that
/// does not move by itself.
/// </summary>
public sealed class PairSetTests : IDisposable
{
    private const int Loose = 8;
    private const int GroundLayer = 9;

    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("turns dynamic after resting", 5)]
    [InlineData("turns dynamic in the frame it was made", 0)]
    [InlineData("moves to a layer that meets the ground", 5)]
    [InlineData("has its layers allowed to meet by the matrix", 5)]
    public void ABoxSunkIntoTheGroundIsPushedOutWhenThePairBecomesAbleToTouch(string change, int framesBefore)
    {
        var dynamicChange = change.StartsWith("turns dynamic", StringComparison.Ordinal);
        scene.Physics.Layers.Ignore(Loose, GroundLayer);
        scene.Ground(GroundLayer);
        var box = scene.Body("Box", new Vector3(0f, 0.42f, 0f), kinematic: dynamicChange, layer: dynamicChange ? 0 : Loose);
        PhysicsScene.Add<BoxCollider>(box);
        box.UseGravity = false;
        scene.Step(framesBefore);

        switch (change)
        {
            case "moves to a layer that meets the ground":
                box.SceneObject.Layer = 0;
                break;
            case "has its layers allowed to meet by the matrix":
                scene.Physics.Layers.Ignore(Loose, GroundLayer, ignore: false);
                break;
            default:
                box.IsKinematic = false;
                break;
        }
        Assert.Equal(0.42f, box.Transform.Position.Y, 0.001f);
        scene.Host.RunSeconds(1.5f);

        // Nothing but the contact moves it.
        Assert.True(box.Transform.Position.Y > 0.47f, $"the box stayed sunk at y = {box.Transform.Position.Y}");
    }
}
