using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.framework;

/// <summary>What is remembered for tools and tests during a run keeps only its latest entries, so a day of play does not pile them up.</summary>
public sealed class LongPlayBoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void VibrationsKeepTheLatestRecordsOnly()
    {
        for (var i = 0; i < DesktopVibrator.KEPT_RECORDS + 10; i++) DesktopVibrator.Vibrate(i, 1, false);
        var kept = DesktopVibrator.Recorded;
        Assert.Equal(DesktopVibrator.KEPT_RECORDS, kept.Count);
        Assert.Equal(10, kept[0].Milliseconds);
        Assert.Equal(DesktopVibrator.KEPT_RECORDS + 9, kept[^1].Milliseconds);
    }

    [Fact]
    public void TheLoggingOpenerKeepsTheLatestAddressesOnly()
    {
        var opener = new LoggingUrlOpener();
        for (var i = 0; i < LoggingUrlOpener.KeptAddresses + 3; i++) opener.Open($"https://store.test/{i}");
        Assert.Equal(LoggingUrlOpener.KeptAddresses, opener.Opened.Count);
        Assert.Equal("https://store.test/3", opener.Opened[0]);
    }
}
