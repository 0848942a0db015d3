/*
 * Checks that the log history is a bounded list that drops its oldest lines first and returns the
 * rest oldest first.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Platform;

public sealed class LogHistoryTests
{
    [Fact]
    public void TheLatestLinesAreKeptOldestFirstWhateverSinksThereAre()
    {
        using var host = new HeadlessHost();
        using var sink = new CapturingLogSink();
        LogHistory.Clear();
        for (var i = 0; i < LogHistory.Capacity + 5; i++) Log.Info($"line {i}");
        Log.Warning("careful");

        var all = LogHistory.Lines();
        Assert.Equal(LogHistory.Capacity, all.Count);
        Assert.EndsWith("[info] line 6", all[0]);
        Assert.EndsWith("[warning] careful", all[^1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] line 6$", all[0]);

        var last = LogHistory.Lines(2);
        Assert.Equal(2, last.Count);
        // The last numbered line is Capacity + 4, so this literal holds only while Capacity is
        // 500.
        Assert.EndsWith("line 504", last[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => LogHistory.Lines(-1));
    }
}
