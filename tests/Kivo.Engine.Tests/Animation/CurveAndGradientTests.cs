/*
 * Checks the values that AnimationCurve and Gradient give at chosen times, including times outside
 * their keys and objects with no keys. Most curve cases use a line from 0 to 10 over one second,
 * so the expected value is ten times the wrapped time. The rest cover tangents, key order,
 * straight segments and the two ways a gradient moves between keys.
 */
using Kivo.Engine.Animation;
using Kivo.Engine.Rendering;
using AnimWrap = Kivo.Engine.Animation.WrapMode;

namespace Kivo.Engine.Tests.Animation;

public sealed class CurveAndGradientTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 10f)]
    public void ALinearCurveInterpolatesAndClampsOutsideItsKeys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    /// <summary>
    /// Loop keeps the fraction, so 1.25 reads 0.25 and gives 2.5. PingPong runs back on odd passes,
    /// so 1.25 reads 0.75 and gives 7.5, and 2.25 runs forward again to 2.5.
    /// </summary>
    [Theory]
    [InlineData(AnimWrap.Loop, 1.25f, 2.5f)]
    [InlineData(AnimWrap.Loop, 2.5f, 5f)]
    [InlineData(AnimWrap.PingPong, 1.25f, 7.5f)]
    [InlineData(AnimWrap.PingPong, 2.25f, 2.5f)]
    [InlineData(AnimWrap.Clamp, 1.25f, 10f)]
    public void WrapModesRepeatOrMirrorPastTheEnd(AnimWrap mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 3);
    }

    [Fact]
    public void PreWrapLoopsBeforeTheFirstKey()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 10);
        curve.PreWrapMode = AnimWrap.Loop;
        // Looping turns -0.25 into 0.75, hence 7.5.
        Assert.Equal(7.5f, curve.Evaluate(-0.25f), 3);
    }

    /// <summary>
    /// Flat ends give 10 * (3t² - 2t³): at 0.25 that is 10 * 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.75f, 8.4375f)]
    public void FlatTangentsGiveAnEaseInOut(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 10).Evaluate(t), 3);

    [Fact]
    public void TangentsShapeTheSegmentAndKeysAreSortedByTime()
    {
        // Slope 4 leaving 0 and arriving at 1: the segment overshoots the straight line early on.
        var curve = new AnimationCurve(new Keyframe(1, 1, 4, 0), new Keyframe(0, 0, 0, 4));
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.True(curve.Evaluate(0.25f) > 0.25f);
        Assert.Equal(1f, curve.Evaluate(1f));
        // A single key gives its value even before its time, and a curve without keys gives 0.
        Assert.Equal(3f, new AnimationCurve(new Keyframe(2, 3)).Evaluate(-5));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }

    [Fact]
    public void LinesPassThroughEveryPoint()
    {
        var curve = AnimationCurve.Lines((0, 0), (1, 10), (2, 0));
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(10f, curve.Evaluate(1f), 4);
        Assert.Equal(5f, curve.Evaluate(1.5f), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(2f, 0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0f, 0.75f)]
    public void AGradientBlendsColourAndAlphaKeysSeparately(float t, float r, float g, float b, float a)
    {
        // Colour and alpha have their own key lists, so alpha falls from 1 to 0 while red turns to
        // green; time 2 clamps to the last keys.
        var gradient = new Gradient([new(Color.Red, 0), new(Color.Green, 1)], [new(1, 0), new(0, 1)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void AFixedGradientHoldsEachKeyAndAnEmptyOneIsWhite()
    {
        var gradient = new Gradient([new(Color.Red, 0), new(Color.Blue, 0.5f), new(Color.Green, 1)], [new(1, 0)]) { Mode = GradientMode.Fixed };
        // In Fixed mode a key's colour fills the stretch leading up to it: 0.3 lies before the
        // blue key at 0.5, and 0.7 before the green one at 1.
        Assert.Equal(Color.Blue, gradient.Evaluate(0.3f));
        Assert.Equal(Color.Green, gradient.Evaluate(0.7f));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.4f));
    }
}
