using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class MeshPreparationTests
{
    private sealed class CountingUploader : IMeshUploader
    {
        public List<string> Whole { get; } = new();

        public GpuMesh Upload(MeshData data, string name)
        {
            if (!data.IsWelded) Whole.Add(name);
            return new GpuMesh { DrawCount = data.DrawCount, Indexed = data.Indices is not null };
        }

        public void Free(GpuMesh mesh)
        {
        }
    }

    [Fact]
    public void AStagesMeshesHiddenOnesTooAreUploadedOnceAfterItLoads()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var world = host.World;
        var shared = Primitives.Box("shared", Vector3.One, Color.Red);
        var hidden = Primitives.Box("hidden template", Vector3.One, Color.Blue);
        void Put(string name, Mesh mesh, bool active) =>
            new SceneObject(world, name, active: active).AddComponent<MeshRenderer>().Mesh = mesh;
        world.Stages.Register("first", _ =>
        {
            Put("shown", shared, true);
            Put("template", hidden, false);
        });
        world.Stages.Register("second", _ => Put("again", shared, true));
        var uploader = new CountingUploader();
        var cache = new MeshCache(uploader);
        var preparation = new MeshPreparation();
        preparation.Watch(world);

        world.Stages.Load("first", StageLoadMode.Additive);
        host.Step(2);
        Assert.Equal(2, preparation.Pending);
        // A few a frame within the time budget (at least one), until none wait.
        for (var frame = 2; frame < 10 && preparation.Pending > 0; frame++) preparation.Run(cache, frame);
        Assert.Equal(["shared", "hidden template"], uploader.Whole);
        Assert.Equal(0, preparation.Pending);

        // What runs every frame once nothing waits makes no garbage.
        preparation.Watch(world);
        preparation.Run(cache, frame: 3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        preparation.Watch(world);
        preparation.Run(cache, frame: 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.Stages.Load("second", StageLoadMode.Additive);
        host.Step(2);
        Assert.Equal(0, preparation.Pending);
        preparation.Run(cache, frame: 4);
        Assert.Equal(2, uploader.Whole.Count);
    }
}
