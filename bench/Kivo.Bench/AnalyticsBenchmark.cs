/*
 * Compares the cost of logging an analytics event with that of bare file writes, keeping all its
 * output in a temporary folder. Run installs the cloud, social and design services on the static
 * GamePlatform and checks that the social one is up before anything is timed. Measure then
 * averages each LogEvent form, and RawWrites runs the same loop shape over ready-made bytes. Both
 * discard the same warm-up and divide by the same event count, so their times can be put in a
 * ratio.
 */
using System.Diagnostics;
using System.Text;
using Kivo.Engine.Hosting;

namespace Kivo.Bench;

/// <summary>
/// <c>Analytics.LogEvent</c> with all three services ready and writing their JSON-lines files, in
/// both forms, against a baseline that writes three ready-made lines of the same length to three
/// files with the same flush per line. Goal: at most 20 µs per event and no allocation per
/// name-only event (a parameter event carries its one-entry array and dictionary).
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    private const int Warmup = 2_000;
    private const int Events = 20_000;

    public string Name => "analytics";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kivo-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost();
            var cloud = new DesktopCloudServices(folder);
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            var social = new DesktopSocialSdk(folder);
            social.Init();
            social.Initialization!.Wait();
            host.Step();
            GamePlatform.Cloud = cloud;
            GamePlatform.Social = social;
            GamePlatform.DesignAnalytics = new FileDesignAnalytics(folder);
            GameManager.ServicesOK = true;
            var analytics = Analytics.Instance;
            if (!social.IsInitialized) throw new InvalidOperationException("The social SDK did not start");

            var (plainUs, plainBytes) = Measure(() => analytics.LogEvent("ad_fs_shown"));
            var (placeUs, placeBytes) = Measure(() => analytics.LogEvent("ad_rw_watched", "place", "hud"));
            // A queued event has not reached its file, so the averages above would leave out part
            // of the disk work; the run stops rather than report them.
            if (analytics.CloudEventsQueued + analytics.SocialEventsQueued > 0) throw new InvalidOperationException("Events were queued with every service ready");

            var baselineUs = RawWrites(folder);
            report.Note($"goal: analytics.us_per_event <= 20 and 0 bytes per name-only event; {Events} events per form, files under {folder}");
            report.Result("analytics.us_per_event", plainUs, "us");
            report.Result("analytics.us_per_event_with_place", placeUs, "us");
            report.Result("analytics.bytes_per_event", plainBytes, "bytes");
            report.Result("analytics.bytes_per_event_with_place", placeBytes, "bytes");
            report.Result("analytics.raw_three_lines_us", baselineUs, "us");
            // Compares the name-only form, the one the raw line imitates: 30 us against 20 us of
            // raw writes would give 1.5.
            report.Result("analytics.ratio_to_raw_writes", plainUs / baselineUs, "x");
        }
        finally
        {
            // By now leaving the try block has disposed the host. An IOException, for example from
            // a file still open, leaves the folder behind without hiding the figures or an earlier
            // exception.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double Us, double Bytes) Measure(Action logOne)
    {
        for (var i = 0; i < Warmup; i++) logOne();
        // Read before the stopwatch is created, so that small object is counted too, but over
        // 20,000 events it adds well under 0.01 byte each. The counter covers this thread alone.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Events; i++) logOne();
        var us = watch.Elapsed.TotalMicroseconds / Events;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Events);
    }

    // The same three writes and flushes with lines made beforehand: what the disk path costs alone.
    private static double RawWrites(string folder)
    {
        // Comes to 61 bytes with the newline, encoded once so that the timed loop does no
        // formatting.
        var line = Encoding.UTF8.GetBytes("{\"time\":\"2025-01-01T00:00:00.0000000Z\",\"name\":\"ad_fs_shown\"}\n");
        var dir = Path.Combine(folder, "raw");
        Directory.CreateDirectory(dir);
        // A buffer size of 0 turns off FileStream's own buffering, so each Write goes straight to
        // the operating system. Append creates the files when they are missing.
        var streams = Enumerable.Range(0, 3)
            .Select(i => new FileStream(Path.Combine(dir, $"raw{i}.jsonl"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
            .ToArray();
        try
        {
            void WriteThree()
            {
                foreach (var s in streams)
                {
                    s.Write(line);
                    s.Flush();
                }
            }
            for (var i = 0; i < Warmup; i++) WriteThree();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Events; i++) WriteThree();
            return watch.Elapsed.TotalMicroseconds / Events;
        }
        finally
        {
            foreach (var s in streams) s.Dispose();
        }
    }
}
