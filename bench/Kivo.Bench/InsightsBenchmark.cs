/*
 * Measures how long the insights command takes to turn a large set of generated event files into a
 * page, relative to merely parsing those files. WritePlayer first fills one directory per player,
 * taking events from Session and putting each through Line once per sink. Run then alternates
 * PlainParse and the command over the same directories, both timed by Time, and keeps the fastest
 * round of each. The input is generated once and computed without randomness, so the rounds and
 * repeated runs read the same events.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kivo.Insights;

namespace Kivo.Bench;

/// <summary>
/// The insights report on a million events (ten players of 100,000, each event in all three
/// sink files as the game writes them): reading, merging, counting and drawing the charts, against
/// a plain pass that reads the same lines and only parses each as JSON. Goals: a few seconds for
/// the million, at most 3× the plain pass.
/// </summary>
public sealed class InsightsBenchmark : IBenchmark
{
    private const int Players = 10;
    private const int EventsPerPlayer = 100_000;
    private const int Rounds = 3;

    public string Name => "insights";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kivo-bench-insights-" + Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            // ToArray makes the writing happen here, once. A lazy sequence would write the files
            // again on each enumeration, including inside the timed passes. WritePlayer closes its
            // streams before it returns, so the sizes summed next are complete.
            var directories = Enumerable.Range(0, Players).Select(p => WritePlayer(Path.Combine(folder, $"player-{p}"), p)).ToArray();
            var bytes = directories.Sum(d => Directory.GetFiles(Path.Combine(d, "analytics")).Sum(f => new FileInfo(f).Length));
            report.Note($"{Players * EventsPerPlayer:N0} events in {Players} data directories, {bytes / 1e6:F0} MB of JSON lines written in {watch.Elapsed.TotalSeconds:F1} s");

            var page = Path.Combine(folder, "insights.html");
            var plain = new List<double>();
            var full = new List<double>();
            // Alternating the two passes exposes both to similar machine conditions. Their minima
            // are taken separately, so the ratio may pair a plain pass from one round with a
            // report from another.
            for (var round = 0; round < Rounds; round++)
            {
                plain.Add(Time(() => PlainParse(directories)));
                full.Add(Time(() =>
                {
                    var code = new InsightsCommand(TextWriter.Null, Console.Error).Run(directories, page);
                    // A failed report could finish early and look fast, so a non-zero code ends
                    // the benchmark instead of being timed.
                    if (code != 0) throw new InvalidOperationException($"the report failed ({code})");
                }));
            }
            var fullMs = full.Min();
            var plainMs = plain.Min();
            // With 10 × 100,000 events this is 0.1, so a best report time of 3,000 ms becomes 300
            // ms per 100,000 events and 3 s for the million.
            var per100k = 100_000.0 / (Players * EventsPerPlayer);
            report.Note("goal: insights.ms_per_100k_events a few seconds for the million, insights.ratio_to_plain_parse <= 3; best of " + Rounds);
            report.Result("insights.ms_per_100k_events", fullMs * per100k, "ms");
            report.Result("insights.plain_parse_ms_per_100k_events", plainMs * per100k, "ms");
            report.Result("insights.ratio_to_plain_parse", fullMs / plainMs, "x");
            report.Result("insights.seconds_for_1m_events", fullMs / 1000 * (1_000_000.0 / (Players * EventsPerPlayer)), "s");
            report.Result("insights.page_kb", new FileInfo(page).Length / 1024.0, "KB");
            // The peak covers the process since it started, so it includes generating the files
            // and whatever ran earlier in the same process. It is in units of 1e6 bytes, while the
            // page size above uses 1,024.
            report.Result("insights.peak_working_set_mb", Process.GetCurrentProcess().PeakWorkingSet64 / 1e6, "MB");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Collects before starting the clock, so garbage left by the previous pass is less likely to
    /// be charged to this one. An exception from the work passes through and no time is returned.
    /// </summary>
    private static double Time(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    // The baseline: every line of every file split out of the same kind of buffer and parsed as
    // JSON to its last token, nothing kept.
    private static void PlainParse(IEnumerable<string> directories)
    {
        // One buffer of 1 MiB serves all the files. A line together with its newline must fit in
        // it: with a full buffer and no newline, the next read would ask for 0 bytes and end that
        // file's loop.
        var buffer = new byte[1 << 20];
        long tokens = 0;
        foreach (var file in directories.SelectMany(d => Directory.GetFiles(Path.Combine(d, "analytics"))))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
            var filled = 0;
            int n;
            // Reads append after the unfinished line kept from the previous round, so the valid
            // bytes run from 0 to filled + n.
            while ((n = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
            {
                var end = filled + n;
                var start = 0;
                int newline;
                while ((newline = Array.IndexOf(buffer, (byte)'\n', start, end - start)) >= 0)
                {
                    // The slice leaves out the newline and holds one whole JSON value; malformed
                    // text would throw here.
                    var reader = new Utf8JsonReader(buffer.AsSpan(start, newline - start));
                    while (reader.Read()) tokens++;
                    start = newline + 1;
                }
                // Moves the unfinished tail to the front. If a read ends 30 bytes into a line,
                // those 30 bytes go to offset 0 and the next read starts at offset 30. BlockCopy
                // copes with overlapping ranges.
                filled = end - start;
                Buffer.BlockCopy(buffer, start, buffer, 0, filled);
            }
        }
        // Uses the count, and catches a run over missing or empty input that would make the
        // baseline look almost free.
        if (tokens == 0) throw new InvalidOperationException("nothing was parsed");
    }

    // A player's sessions as the game writes them: 100 events a session, the story of a level with
    // its adverts, sent to the three sinks (the design sink by name only).
    private static string WritePlayer(string directory, int player)
    {
        var analytics = Path.Combine(directory, "analytics");
        Directory.CreateDirectory(analytics);
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        using var writer = new Utf8JsonWriter(buffer);
        using var cloud = File.Create(Path.Combine(analytics, "cloud-events.jsonl"));
        using var social = File.Create(Path.Combine(analytics, "social-events.jsonl"));
        using var design = File.Create(Path.Combine(analytics, "design-events.jsonl"));
        // Players start an hour apart, and each further session falls a day later, so a player's
        // sessions do not overlap.
        var start = new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddHours(player);
        var written = 0;
        var session = 0;
        while (written < EventsPerPlayer)
        {
            // The day offset takes the counter before the increment and Session takes it after, so
            // the first session is on day 0 with number 1.
            var t = start.AddDays(session++);
            foreach (var (offset, name, parameters) in Session(session))
            {
                // Stops partway through a session once the quota is met. A session yields 3 + 15 ×
                // 6 + 4 + 4 = 101 events, so 990 full sessions give 99,990 and the next one
                // supplies the last 10. The extra increment on leaving also ends the outer loop.
                if (written++ == EventsPerPlayer) break;
                var time = t.AddSeconds(offset);
                Line(writer, buffer, cloud, time, name, null, parameters);
                Line(writer, buffer, social, time, name, parameters.Length > 0 ? 1f : null, parameters);
                Line(writer, buffer, design, time, name, null, []);
            }
        }
        return directory;
    }

    /// <summary>
    /// Yields events lazily, with offsets in seconds from the session's start. The number varies
    /// the values: level cycles through 1 to 12, so session 1 plays level 2 and session 12 plays
    /// level 1.
    /// </summary>
    private static IEnumerable<(double Offset, string Name, (string, string)[] Parameters)> Session(int number)
    {
        yield return (0, "session_start", [("mode", "play")]);
        yield return (0.1, "remote_config", [("interstitial_capping_time", "60"), ("reward_multiplier", "5"), ("games_for_rating", "20")]);
        var level = 1 + number % 12;
        yield return (1, "level_start", [("level", Text(level)), ("round", "0")]);
        var t = 2.0;
        for (var i = 0; i < 15; i++)
        {
            t += 40;
            yield return (t, "ad_fs_requested", []);
            // Rounds 0, 4, 8 and 12 are not ready, leaving 11 of the 15 shown.
            yield return (t + 0.3, i % 4 == 0 ? "ad_fs_not_ready" : "ad_fs_shown", []);
            yield return (t + 2, "rewarded_offer_shown", [("place", "hud_multiply_coins")]);
            yield return (t + 3, "ad_rw_clicked", [("place", "hud_multiply_coins")]);
            yield return (t + 3.3, "ad_rw_shown", [("place", "hud_multiply_coins")]);
            yield return (t + 9, "ad_rw_watched", [("place", "hud_multiply_coins")]);
        }
        for (var i = 0; i < 4; i++) yield return (t + i, "skill_used", [("skill", "CatapultSkill")]);
        yield return (t + 5, "purchase", [("kind", "trooper"), ("price", Text(40 + number % 30)), ("level", Text(level))]);
        yield return (t + 6, "mini_cross_show", [("id", "farm")]);
        // After 15 rounds of 40 s, t is 602, so the seconds value here is 608 and the session's is
        // 610.
        yield return (t + 7, "level_complete", [("level", Text(level)), ("round", "0"), ("seconds", (t + 6).ToString("0.###", CultureInfo.InvariantCulture)), ("coins", Text(100 + number % 50)), ("buildings", "3")]);
        yield return (t + 8, "session_end", [("seconds", (t + 8).ToString("0.###", CultureInfo.InvariantCulture))]);
    }

    private static void Line(Utf8JsonWriter writer, ArrayBufferWriter<byte> buffer, Stream file, DateTime time, string name, float? valueToSum, (string Key, string Value)[] parameters)
    {
        // Reuses the buffer's memory for each line. The writer must be reset as well, because it
        // has already closed one root object and would reject a second.
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("time", time);
        writer.WriteString("name", name);
        if (valueToSum is { } v) writer.WriteNumber("valueToSum", v);
        if (parameters.Length > 0)
        {
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        // The writer holds its bytes back until it is flushed; without this WrittenSpan would miss
        // the end of the line. The newline goes directly to the file because it is not part of the
        // JSON value.
        writer.Flush();
        file.Write(buffer.WrittenSpan);
        file.WriteByte((byte)'\n');
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
