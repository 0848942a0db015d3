/*
 * Tests the FPS counter with simulated frames of a sixtieth of a second. The constructor puts FPS
 * and its label on one object and fills the label with a dash, so a test can tell when the first
 * rate is written. The tests then step the host and read the rate, the running counts and the
 * label.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.devtools;

public sealed class FpsTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1f / 60f);
    private readonly FPS fps;
    private readonly Text label;

    public FpsTests()
    {
        var obj = new SceneObject(host.World, "Fps");
        label = obj.AddComponent<Text>();
        label.Content = "-";
        fps = obj.AddComponent<FPS>();
        fps.fpsText = label;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void SixtyFramesASecondShowAboutSixtyOnceAFullSecondIsCounted()
    {
        host.Step(59);
        Assert.Equal("-", label.Content);
        // The 59 frames so far fall short of a second; 61 pass it with a frame to spare for
        // rounding.
        host.Step(2);

        Assert.InRange(fps.Rate, 59.5f, 60.5f);
        Assert.Equal(fps.Rate.ToString("G7", CultureInfo.CurrentCulture), label.Content);
        Assert.InRange(fps.frames, 0, 1); // counting starts over after the display
    }

    [Fact]
    public void AFrameLongerThanAFifthOfASecondIsNotCounted()
    {
        host.Step(10);
        var frames = fps.frames;
        var seconds = fps.seconds;

        // A quarter of a second exceeds the 0.2 limit, so neither frames nor seconds may change.
        host.StepWith(0.25f);

        Assert.Equal(frames, fps.frames);
        Assert.Equal(seconds, fps.seconds);
        host.StepWith(0.2f); // not longer than the limit: counted
        Assert.Equal(frames + 1, fps.frames);
    }

    [Fact]
    public void WithoutALabelTheCountStillStartsOverEverySecond()
    {
        fps.fpsText = null;
        host.Step(61);
        Assert.InRange(fps.Rate, 59.5f, 60.5f);
        Assert.InRange(fps.frames, 0, 1);
    }
}
