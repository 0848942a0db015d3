/*
 * Checks which instances CameraDrawOrder keeps for one camera and in what order it draws them.
 * Each test fills a FrameDrawList between Begin and End, passes its batches to Build, and reads
 * back Draws, where each draw names a batch and a First and Count range in the shared Instances.
 * Distinct z positions serve as labels, so the expected depths identify the instances.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class CameraDrawOrderTests
{
    // A camera at the origin looking along +z, near 1, far 200.
    private static readonly Frustum View = Frustum.From(Camera.PerspectiveMatrix(90f, 1f, 1f, 200f));
    private static readonly Mesh Box = Primitives.Box("box", Vector3.One, Color.White);
    private static readonly Mesh Ground = Primitives.Plane("ground", 150f, 150f, Color.White);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// The default mask has all bits set and so admits all layers. The function gives the same
    /// "lit" for whatever it is asked, so it cannot affect the order.
    /// </summary>
    private static CameraDrawOrder Build(FrameDrawList list, int mask = ~0, bool castersOnly = false)
    {
        var order = new CameraDrawOrder();
        order.Build(list.Batches, View, mask, castersOnly, _ => "lit");
        return order;
    }

    /// <summary>
    /// The ground begins nearer than the boxes but ends beyond them, so sorting by the far side
    /// puts it last although it was added first. The boxes at 10 and 40 come out nearest first. The
    /// ground shares its material with the front box, yet the other material is drawn between them:
    /// depth counts for more than grouping by material.
    /// </summary>
    [Fact]
    public void OpaqueBatchesGoFrontToBackByTheirFarSideSoTheGroundComesAfterWhatStandsOnIt()
    {
        var lit = new Material("lit", Color.White);
        var other = new Material("other", Color.White);
        var list = new FrameDrawList();
        list.Begin();
        list.Add(Ground, lit, At(0, -1, 60), Color.White, 0, false); // made first, spans near to far
        list.Add(Box, other, At(0, 0, 40), Color.White, 0, true);     // a building behind
        list.Add(Box, lit, At(0, 0, 10), Color.White, 0, true);       // the crowd in front
        list.End();

        var draws = Build(list).Draws;

        Assert.Equal(["box lit", "box other", "ground lit"], draws.Select(d => $"{d.Batch.Mesh.Name} {d.Batch.Material.Name}"));
    }

    [Fact]
    public void RenderQueuesOutrankDepthAndTransparentBatchesKeepTheListsOrderAfterOpaqueOnes()
    {
        // This box is the nearest at z 3 but has the higher queue, so it must still follow the
        // default-queue one at z 90.
        var late = new Material("late", Color.White) { RenderQueue = 2450 };
        var early = new Material("early", Color.White);
        var glassFar = new Material("glass far", Color.White) { Transparent = true };
        var glassNear = new Material("glass near", Color.White) { Transparent = true };
        var list = new FrameDrawList();
        list.Begin();
        list.Add(Box, glassFar, At(0, 0, 50), Color.White, 0, true);
        list.Add(Box, glassNear, At(0, 0, 5), Color.White, 0, true);
        list.Add(Box, late, At(0, 0, 3), Color.White, 0, true);
        list.Add(Box, early, At(0, 0, 90), Color.White, 0, true);
        list.End();

        var names = Build(list).Draws.Select(d => d.Batch.Material.Name).ToList();

        Assert.Equal(["early", "late"], names.Take(2));
        // The expected order is read from the list's own batches rather than from the order of the
        // Add calls, because batching may arrange them itself.
        var listOrder = list.Batches.Where(b => b.IsTransparent).Select(b => b.Material.Name);
        Assert.Equal(listOrder, names.Skip(2));
    }

    [Fact]
    public void OpaqueInstancesAreDrawnNearestFirstAndTransparentOnesAsCollected()
    {
        var solid = new Material("solid", Color.White);
        var glass = new Material("glass", Color.White) { Transparent = true };
        // Deliberately unsorted, so that sorted and untouched results differ.
        float[] depths = [30f, 5f, 80f, 12f];
        var list = new FrameDrawList();
        list.Begin();
        foreach (var z in depths)
        {
            list.Add(Box, solid, At(0, 0, z), Color.White, 0, true);
            list.Add(Ground, glass, At(0, 0, z), Color.White, 0, true);
        }
        list.End();

        var order = Build(list);

        // Reads the z positions of one material's draw by walking its range in Instances, which is
        // where the sorted order shows.
        float[] Depths(string material)
        {
            var d = order.Draws.Single(x => x.Batch.Material.Name == material);
            return Enumerable.Range(d.First, d.Count).Select(i => order.Instances[i].Model.Translation.Z).ToArray();
        }
        Assert.Equal([5f, 12f, 30f, 80f], Depths("solid"));
        Assert.Equal(depths, Depths("glass"));
    }

    [Fact]
    public void OnlyInstancesOnTheCamerasLayersInsideItsViewAndCastingShadowsWhenAskedAreKept()
    {
        var m = new Material("m", Color.White);
        var list = new FrameDrawList();
        list.Begin();
        list.Add(Box, m, At(0, 0, 10), Color.White, 0, true);
        list.Add(Box, m, At(0, 0, 11), Color.White, 0, false);  // casts no shadow
        list.Add(Box, m, At(0, 0, 12), Color.White, 4, true);   // another layer
        list.Add(Box, m, At(0, 0, -20), Color.White, 0, true);  // behind the camera
        list.Add(Box, m, At(500, 0, 20), Color.White, 0, true); // far off to the side
        list.Add(Ground, m, At(0, 0, 400), Color.White, 4, true); // only on the other layer, and beyond the far plane
        list.End();

        // Joins the ranges of all draws, so an instance that should have been dropped shows up as
        // an extra depth.
        static float[] Kept(CameraDrawOrder o) =>
            o.Draws.SelectMany(d => Enumerable.Range(d.First, d.Count).Select(i => o.Instances[i].Model.Translation.Z)).ToArray();

        // The view is 90 degrees wide, so at z 20 it reaches about 20 to each side and x 500 falls
        // outside. Layer 4 passes the full mask.
        Assert.Equal([10f, 11f, 12f], Kept(Build(list)));
        // Mask 1 has only bit 0 set, which admits layer 0 and drops the instance on layer 4.
        Assert.Equal([10f, 11f], Kept(Build(list, mask: 1)));
        // The shadow filter works apart from the layers: 11 goes because it casts none, while 12
        // stays.
        Assert.Equal([10f, 12f], Kept(Build(list, castersOnly: true)));
        // Nothing is on layer 7; a batch with no instance left gives no draw at all rather than an
        // empty one.
        Assert.Empty(Build(list, mask: 1 << 7).Draws);
    }
}
