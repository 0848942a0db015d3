/*
 * Pins two lookup tables to literal values: scene ids to scene names, and layer numbers to bit
 * masks.
 */
namespace Kivo.Game.Tests.framework;

public sealed class SceneTablesTests
{
    [Theory]
    [InlineData(SceneID.GameManager, "InvalidScene")]
    [InlineData(SceneID.Gameplay, "Gameplay")]
    [InlineData(SceneID.END, "InvalidScene")]
    [InlineData((SceneID)(-1), "InvalidScene")]
    public void SceneNamesResolveFromOneUp(SceneID id, string expected)
    {
        Assert.Equal(expected, SceneNames.GetSceneName(id));
        Assert.Equal(expected, id.GetName());
    }

    /// <summary>
    /// A mask is 1 shifted left by its layer number, so UI on layer 5 has mask 32. The third column
    /// repeats the number as a literal, so renumbering a layer fails here.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, Layers.DefaultMask, 0)]
    [InlineData(Layers.Water, Layers.WaterMask, 4)]
    [InlineData(Layers.UI, Layers.UIMask, 5)]
    [InlineData(Layers.Zombie, Layers.ZombieMask, 11)]
    [InlineData(Layers.BuidlngDamager, Layers.BuidlngDamagerMask, 16)]
    [InlineData(Layers.Editor, Layers.EditorMask, 17)]
    public void LayerMasksAreOneBitAtTheLayerNumber(int layer, int mask, int expectedLayer)
    {
        Assert.Equal(expectedLayer, layer);
        Assert.Equal(1 << expectedLayer, mask);
    }
}
