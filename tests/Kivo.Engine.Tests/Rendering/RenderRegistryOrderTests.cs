/*
 * Checks that RenderRegistry lists cameras by rising depth, with equal depths in the order they
 * were switched on, and that sorting again allocates nothing on the managed heap.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tests.Rendering;

public sealed class RenderRegistryOrderTests
{
    [Fact]
    public void CamerasGoByDepthThenByWhenTheyWereSwitchedOnAndResortWithoutGarbage()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        var world = host.World;
        Camera Make(string name, float depth)
        {
            var camera = new SceneObject(world, name).AddComponent<Camera>();
            camera.Depth = depth;
            return camera;
        }
        var a = Make("a", 1);
        var b = Make("b", 0);
        var c = Make("c", 1);
        var d = Make("d", 0);
        var registry = world.GetSystem<RenderRegistry>();
        registry.CameraOrderChanged();
        Assert.Equal(["b", "d", "a", "c"], registry.Cameras.Select(x => x.Name));

        a.Depth = -1;
        registry.CameraOrderChanged();
        _ = registry.Cameras; // the sorting code has run once
        // Switching c off and on unsettles the order before the byte count is taken, so the read
        // of Cameras below is measured with the sorting and the toggling is not.
        c.Enabled = false;
        c.Enabled = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var order = registry.Cameras;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Checked after the measurement because Select itself allocates.
        Assert.Equal(["a", "b", "d", "c"], order.Select(x => x.Name));
        GC.KeepAlive(d);
    }
}
