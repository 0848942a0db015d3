/*
 * Checks how FrameDrawList gathers one frame's instances into batches keyed by mesh and material.
 * Begin starts a frame, Add or CollectFrom supplies the instances, and End makes Batches ready to
 * read in draw order. Batch objects outlive the frame and are refilled, so a list used over
 * several frames also has to forget batches that go unused.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class DrawListTests
{
    private static readonly Mesh Cube = Primitives.Box("cube", Vector3.One, Color.White);
    private static readonly Mesh Plane = Primitives.Plane("plane", 1, 1, Color.White);

    [Fact]
    public void GroupsInstancesByMeshAndMaterial()
    {
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var list = new FrameDrawList();
        list.Begin();
        // The translation carries the loop index, so finding x = 42 in slot 42 below shows that a
        // batch keeps the order of adding.
        for (var i = 0; i < 100; i++) list.Add(Cube, red, Matrix4x4.CreateTranslation(i, 0, 0), Color.White, 0, true);
        for (var i = 0; i < 50; i++) list.Add(Cube, blue, Matrix4x4.Identity, Color.White, 3, false);
        list.Add(Plane, red, Matrix4x4.Identity, Color.Green, 0, true);
        list.End();

        Assert.Equal(3, list.Batches.Count);
        // 100 red cubes, 50 blue cubes and one plane make 151. The red plane is a batch of its own
        // because its mesh differs.
        Assert.Equal(151, list.InstanceCount);
        var reds = list.Batches.Single(b => b.Mesh == Cube && b.Material == red);
        Assert.Equal(100, reds.Count);
        Assert.Equal(new Vector3(42, 0, 0), reds.Instances[42].Model.Translation);
        var blues = list.Batches.Single(b => b.Material == blue);
        // Layers are stored as bits, so instances on layer 3 give 1 << 3 = 8.
        Assert.Equal(1 << 3, blues.LayerMaskUnion);
        Assert.False(blues.AllCastShadows);
        Assert.Equal(Color.Green.ToVector4(), list.Batches.Single(b => b.Mesh == Plane).Instances[0].Tint);
        // Flags.X says whether the instance receives shadows. It is 1 here because Add was not
        // told otherwise.
        Assert.Equal(1f, reds.Instances[0].Flags.X);
    }

    [Fact]
    public void MeshRenderersSayWhetherTheyReceiveShadows()
    {
        using var host = new Kivo.Engine.Hosting.HeadlessHost();
        var material = new Material("m", Color.White);
        // ReceiveShadows is left at its default on this renderer and must arrive in the batch as
        // 1.
        var receiving = new Kivo.Engine.Core.SceneObject(host.World, "Ground").AddComponent<MeshRenderer>();
        receiving.Mesh = Plane;
        receiving.Material = material;
        var backdrop = new Kivo.Engine.Core.SceneObject(host.World, "Backdrop").AddComponent<MeshRenderer>();
        backdrop.Mesh = Cube;
        backdrop.Material = material;
        backdrop.ReceiveShadows = false;
        var list = new FrameDrawList();
        list.Begin();
        list.CollectFrom(host.World.GetSystem<RenderRegistry>());
        list.End();
        Assert.Equal(1f, list.Batches.Single(b => b.Mesh == Plane).Instances[0].Flags.X);
        Assert.Equal(0f, list.Batches.Single(b => b.Mesh == Cube).Instances[0].Flags.X);
    }

    [Fact]
    public void OpaqueBatchesDrawBeforeTransparentOnesInQueueOrder()
    {
        var glass = new Material("glass", Color.White) { Transparent = true };
        var late = new Material("late", Color.White) { RenderQueue = 2500 };
        var early = new Material("early", Color.White);
        var list = new FrameDrawList();
        list.Begin();
        // Added in the reverse of the expected order, so the sorted result cannot come from the
        // order of adding.
        list.Add(Cube, glass, Matrix4x4.Identity, Color.White, 0, true);
        list.Add(Cube, late, Matrix4x4.Identity, Color.White, 0, true);
        list.Add(Cube, early, Matrix4x4.Identity, Color.White, 0, true);
        list.End();
        Assert.Equal(["early", "late", "glass"], list.Batches.Select(b => b.Material.Name));
    }

    [Fact]
    public void BatchesAreReusedAcrossFramesAndDroppedWhenLongUnused()
    {
        var m = new Material("m", Color.White);
        var list = new FrameDrawList();
        list.Begin();
        list.Add(Cube, m, Matrix4x4.Identity, Color.White, 0, true);
        list.End();
        var first = list.Batches[0];

        list.Begin();
        list.Add(Cube, m, Matrix4x4.Identity, Color.White, 0, true);
        list.End();
        Assert.Same(first, list.Batches[0]);
        // A count of 1, not 2, shows that the reused batch was emptied before the second frame
        // filled it.
        Assert.Equal(1, list.Batches[0].Count);

        // Runs well past the point where idle batches are let go, without fixing the exact number
        // of frames. HeldBatchCount then shows that they are released and not merely hidden from
        // Batches.
        for (var i = 0; i < 200; i++)
        {
            list.Begin();
            list.End();
        }
        Assert.Empty(list.Batches);
        Assert.Equal(0, list.HeldBatchCount);
    }
}
