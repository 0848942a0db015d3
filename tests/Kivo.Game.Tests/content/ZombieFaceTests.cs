using System.Numerics;

namespace Kivo.Game.Tests.content;

public class ZombieFaceTests
{
    private readonly record struct Solid(Vector3 Min, Vector3 Max)
    {
        public static Solid Of(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

        public bool HoldsStrictly(Vector3 p) =>
            p.X > Min.X && p.X < Max.X && p.Y > Min.Y && p.Y < Max.Y && p.Z > Min.Z && p.Z < Max.Z;
    }

    // The face's boxes are drawn without their backs; that is only right while every back lies
    // inside the head or inside another box of the face (moved out, it would leave a hole).
    [Fact]
    public void EveryLeftOutBackLiesInsideTheHeadOrAnotherBoxOfTheFace()
    {
        var head = Solid.Of(ZombieFactory.HeadCenter, ZombieFactory.HeadSize);
        var boxes = ZombieFactory.FaceBoxes.Select(b => Solid.Of(b.Center, b.Size)).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i];
            Vector3[] back =
            [
                new(box.Min.X, box.Min.Y, box.Min.Z), new(box.Max.X, box.Min.Y, box.Min.Z),
                new(box.Min.X, box.Max.Y, box.Min.Z), new(box.Max.X, box.Max.Y, box.Min.Z),
            ];
            var holders = boxes.Where((_, j) => j != i).Prepend(head);
            Assert.True(holders.Any(h => back.All(h.HoldsStrictly)), $"the back of face box {i} can be seen");
        }
    }

    [Fact]
    public void TheFaceMeshHasFiveFacesPerBoxAndNoneFacingIntoTheHead()
    {
        var mesh = ZombieFactory.FaceMesh();

        Assert.Equal(ZombieFactory.FaceBoxes.Length * 5 * 2, mesh.Indices.Length / 3);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            Assert.True(mesh.Normals[mesh.Indices[t]].Z > -0.99f, $"triangle {t / 3} faces into the head");
    }
}
