using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop.Tests.Hosting;

public sealed class SoftwareRasterThreadsTests
{
    [Theory]
    // cores, load average, threads
    [InlineData(15, 0.5, 12)] // idle: all but three cores
    [InlineData(15, 7.0, 8)] // a fixed job on seven cores: the eight it leaves
    [InlineData(15, 6.2, 8)] // a started core counts as taken
    [InlineData(15, 45.0, 6)] // overloaded: never below the floor
    [InlineData(32, 0.0, 16)] // many cores: at most sixteen
    [InlineData(4, 0.0, 2)] // few cores: half of them, busy or not
    [InlineData(4, 9.0, 2)]
    [InlineData(1, 0.0, 1)]
    public void UsesTheCoresTheLoadLeavesFreeWithinItsBounds(int cores, double load, int expected) =>
        Assert.Equal(expected, SoftwareRasterThreads.For(cores, load));

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void AnUnknownOrImpossibleLoadGivesTheFloor(double load) =>
        Assert.Equal(6, SoftwareRasterThreads.For(15, load));

    [Fact]
    public void NoLoadKnownGivesTheFloor() => Assert.Equal(6, SoftwareRasterThreads.For(15, null));

    [Theory]
    [InlineData("0.59 11.07 18.91 2/324 22791\n", 0.59)]
    [InlineData("  12.25 9.30 9.12 1/271 26169", 12.25)]
    [InlineData("3", 3.0)]
    public void ReadsTheLastMinutesLoadAverage(string text, double expected) =>
        Assert.Equal(expected, SoftwareRasterThreads.ParseLoadAverage(text));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("busy 1.0 2.0")]
    [InlineData("-1.5 0 0")]
    [InlineData("NaN 0 0")]
    public void AnUnreadableLoadAverageIsUnknown(string? text) =>
        Assert.Null(SoftwareRasterThreads.ParseLoadAverage(text));
}
