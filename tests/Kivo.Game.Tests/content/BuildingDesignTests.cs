/*
 * Checks that the building kinds, their designs and the piece counts their cells ask for agree
 * with one another. The designs are read as plain data, the factory is driven into refusing a kind
 * that has no design, and the piece grid is asked directly for listed and unlisted counts. A kind
 * added without a design, or a cell asking for a count outside BuildingPieces.Counts, fails here.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Game.Tests.content;

public class BuildingDesignTests
{
    [Fact]
    public void EveryKindHasADesignWhoseCellsAskForPieceCountsAGridGives()
    {
        // Both sides are sorted but not made distinct, so a kind listed twice fails just like one
        // left out.
        Assert.Equal(Enum.GetValues<BuildingKind>().Order(), BuildingDesigns.Kinds.Order());
        foreach (var kind in Enum.GetValues<BuildingKind>())
        {
            var design = BuildingDesigns.For(kind);
            Assert.Equal(kind, design.Kind);
            foreach (var cell in design.Cells())
                Assert.True(BuildingPieces.Counts.Contains(cell.Pieces), $"a cell of the {kind} asks for {cell.Pieces} pieces");
        }
    }

    [Fact]
    public void AKindWithoutADesignIsRefusedByNameBeforeAnythingIsMade()
    {
        using var host = new HeadlessHost();
        var row = new SceneObject(host.World, "row");
        // Counted after the row is made, so the comparison at the end sees what Create alone
        // leaves behind.
        var before = host.World.LiveObjectCount;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BuildingFactory.Create(host.World, row.Transform, (BuildingKind)99, default));

        Assert.Contains("'99'", e.Message);
        Assert.Contains("House", e.Message);
        Assert.Equal(before, host.World.LiveObjectCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void EachListedPieceCountCutsACellIntoThatManyPieces(int pieces)
    {
        // The product is what counts, not the split: 8 would pass as 2 x 2 x 2 or as 4 x 2 x 1.
        var (x, y, z) = BuildingPieces.Grid(pieces, BuildingKind.House);
        Assert.Equal(pieces, x * y * z);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void AnUnlistedPieceCountIsAnErrorNamingTheCountAndTheKind(int pieces)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BuildingPieces.Grid(pieces, BuildingKind.Barn));
        Assert.Contains($"asks for {pieces} pieces", e.Message);
        Assert.Contains("Barn", e.Message);
    }
}
