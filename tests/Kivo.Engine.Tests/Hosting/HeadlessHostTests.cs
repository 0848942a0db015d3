/*
 * Checks that HeadlessHost refuses a frame time that is not positive and finite, in both
 * constructor and setter.
 */
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadFrameTimeIsRefusedWhereItIsSetAndTheOldOneStays(float frameTime)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(frameTime));
        using var host = new HeadlessHost(0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.FrameTime = frameTime);
        Assert.Equal(0.1f, host.FrameTime);
        // Running 0.3 seconds at 0.1 each takes three frames, so the old frame time is still in
        // use.
        host.RunSeconds(0.3f);
        Assert.Equal(3, host.FramesRun);
    }
}
