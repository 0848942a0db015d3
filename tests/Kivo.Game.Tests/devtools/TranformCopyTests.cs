/*
 * Tests TranformCopy, which carries an object's placement to another through the clipboard as
 * JSON. Placed builds an object with a known placement and attaches the component; tests then
 * copy, or put text on the clipboard, and paste. A good paste returns true and moves the target,
 * while unusable text returns false, logs one warning and leaves the target alone. The log sink
 * collects the warnings for these checks.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.devtools;

public sealed class TranformCopyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Position is set in world space but rotation and scale are local, the same split that copy
    /// and paste use. The angles are in degrees.
    /// </summary>
    private TranformCopy Placed(string name, Vector3 position, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var obj = new SceneObject(host.World, name, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = MathEx.Euler(euler);
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<TranformCopy>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void CopyWritesThePlacementAsJsonAndPasteMovesAnotherObjectThere()
    {
        var from = Placed("From", new Vector3(1.5f, 2f, -3f), new Vector3(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        var to = Placed("To", Vector3.Zero, Vector3.Zero, Vector3.One);

        from.Copy();

        Assert.Equal("""{"Position":{"x":1.5,"y":2,"z":-3},"Rotation":{"x":0,"y":90,"z":0},"Scale":{"x":2,"y":2,"z":2}}""", PlatformServices.Clipboard.GetText());
        Assert.True(to.Paste());
        AssertNear(new Vector3(1.5f, 2f, -3f), to.Transform.Position);
        // Compared with a tolerance because the angles pass through a quaternion and back; the
        // scale is copied as plain numbers and must match exactly.
        AssertNear(new Vector3(0f, 90f, 0f), MathEx.ToEuler(to.Transform.LocalRotation));
        Assert.Equal(new Vector3(2f, 2f, 2f), to.Transform.LocalScale);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void UnderATurnedParentThePositionIsExactButRotationAndScaleAreLocal()
    {
        var from = Placed("From", new Vector3(4f, 0f, 1f), new Vector3(0f, 30f, 0f), new Vector3(1.5f, 1.5f, 1.5f));
        var parent = new SceneObject(host.World, "Parent");
        // The parent's quarter turn and doubled scale make world and local values differ. The
        // target must end at world position (4, 0, 1), but keeps 30 degrees and 1.5 as local
        // values, so in the world it is turned by 120 degrees and scaled by 3.
        parent.Transform.LocalRotation = MathEx.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var to = Placed("To", Vector3.Zero, Vector3.Zero, Vector3.One, parent.Transform);

        from.Copy();
        to.Paste();

        AssertNear(new Vector3(4f, 0f, 1f), to.Transform.Position);
        AssertNear(new Vector3(0f, 30f, 0f), MathEx.ToEuler(to.Transform.LocalRotation));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), to.Transform.LocalScale);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through JSON of the wrong shape, to placements
    /// lacking a part or a coordinate, and end with coordinates that are no finite float: 1e39 is
    /// valid JSON but beyond the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("hello")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{}")]
    [InlineData("""{"Position":{"x":1,"y":2,"z":3},"Rotation":{"x":0,"y":0,"z":0}}""")]
    [InlineData("""{"Position":{"x":1,"y":2},"Rotation":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1,"z":1}}""")]
    [InlineData("""{"Position":{"x":"one","y":2,"z":3},"Rotation":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1,"z":1}}""")]
    [InlineData("""{"Position":{"x":"NaN","y":2,"z":3},"Rotation":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1,"z":1}}""")]
    [InlineData("""{"Position":{"x":1e39,"y":2,"z":3},"Rotation":{"x":0,"y":0,"z":0},"Scale":{"x":1,"y":1,"z":1}}""")]
    public void TextThatIsNotAPlacementIsRefusedWithAWarningAndChangesNothing(string text)
    {
        var to = Placed("To", new Vector3(1f, 2f, 3f), new Vector3(0f, 45f, 0f), Vector3.One);
        PlatformServices.Clipboard.SetText(text);

        Assert.False(to.Paste());

        Assert.Equal([TranformCopy.PasteWarning], log.Messages(LogLevel.Warning));
        Assert.Equal("TranformCopy: cant paste data!", TranformCopy.PasteWarning);
        // In several cases only one coordinate is bad, so these checks also show that the readable
        // parts are not applied on their own.
        Assert.Equal(new Vector3(1f, 2f, 3f), to.Transform.Position);
        AssertNear(new Vector3(0f, 45f, 0f), MathEx.ToEuler(to.Transform.LocalRotation));
        Assert.Equal(Vector3.One, to.Transform.LocalScale);
    }
}
