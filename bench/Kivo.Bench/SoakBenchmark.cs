using System.Diagnostics;
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Video;

namespace Kivo.Bench;

/// <summary>
/// The headless demo as the desktop program runs it (<c>--headless --demo</c>: same platform
/// install, same start-up, 1/60 s frames), left to play for <see cref="Hours"/> game hours
/// (24 by default; <c>--soak-hours H</c> on the command line). Each game hour gives the mean
/// live objects and managed memory (sampled every game minute), the mean wall time of a frame and
/// the process's processor time per frame; the figures are last hour ÷ first hour (goal ≤ 1.1
/// each), and the same against the middle hour. The levels the demo went
/// through are counted, and the object kinds that grew most are named, so a pile-up shows
/// where it is.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerMinute = 3600;
    private const int MinutesPerHour = 60;

    public string Name => "soak";

    /// <summary>Game hours to run; fractions are allowed for a short look (at least two "hours" are compared: the run is split in halves below one hour).</summary>
    public double Hours { get; set; } = 24;

    public void Run(BenchReport report)
    {
        var data = Path.Combine(Path.GetTempPath(), $"kivo-soak-{Environment.ProcessId}");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        try
        {
            RunIn(data, report);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void RunIn(string data, BenchReport report)
    {
        using var host = new HeadlessHost(FrameTime, seed: 1);
        var world = host.World;
        PlatformServices.DataDirectory = data;
        FfmpegVideoBackend.Install();
        PlatformServices.AttachTo(world);
        new GameStartup().Start(world, new GameLaunch(data, 1, Demo: true, Headless: true));

        var totalFrames = (long)Math.Round(Hours * MinutesPerHour * FramesPerMinute);
        // Below two hours the run is split into two halves, so there is still a first and a last to compare.
        var bucketFrames = Hours >= 2 ? (long)MinutesPerHour * FramesPerMinute : Math.Max(totalFrames / 2, 1);
        var buckets = new List<Bucket>();
        var current = new Bucket();
        var levels = new LevelWatch();
        var wall = Stopwatch.StartNew();
        var frame = new Stopwatch();
        // The process's processor time per frame as well: the wall time of a frame follows the
        // machine's load (other builds and tests), the processor time much less.
        using var process = Process.GetCurrentProcess();
        var cpuAtStart = process.TotalProcessorTime;
        Dictionary<string, int>? firstKinds = null;
        for (long f = 1; f <= totalFrames; f++)
        {
            frame.Restart();
            host.Step();
            current.FrameMs += frame.Elapsed.TotalMilliseconds;
            current.Frames++;
            if (f % FramesPerMinute == 0)
            {
                current.Objects += world.LiveObjectCount;
                current.ManagedMb += GC.GetTotalMemory(false) / (1024.0 * 1024.0);
                current.Samples++;
                levels.Sample();
            }
            if (f % bucketFrames != 0 && f != totalFrames) continue;
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            current.CpuMs = (cpu - cpuAtStart).TotalMilliseconds;
            cpuAtStart = cpu;
            buckets.Add(current);
            if (firstKinds is null) firstKinds = CountKinds(world);
            report.Note(string.Create(CultureInfo.InvariantCulture,
                $"{f / (double)(MinutesPerHour * FramesPerMinute):0.##} game h at {wall.Elapsed.TotalMinutes:0.0} wall min: objects {current.MeanObjects:0}, managed {current.MeanManagedMb:0.0} MB, frame {current.MeanFrameMs:0.000} ms ({current.MeanCpuMs:0.000} ms of processor), level {levels.Level} (round {levels.Round}), {levels.Changes} level changes; now {TrooperManager.Instance?.Troopers.Count ?? 0} troopers, {LivingZombies()} zombies"));
            current = new Bucket();
        }
        wall.Stop();

        var first = buckets[0];
        var last = buckets[^1];
        var gameSeconds = totalFrames * FrameTime;
        report.Note(string.Create(CultureInfo.InvariantCulture,
            $"{Hours:0.##} game hours in {wall.Elapsed.TotalMinutes:0.0} wall minutes ({gameSeconds / wall.Elapsed.TotalSeconds:0} game s per wall s); levels from {levels.FirstLevel} to {levels.Level} (round {levels.Round}; overall level {levels.FirstOverall} to {levels.Overall}), {levels.Changes} level changes; load {LoadAverage()}"));
        ReportGrowth(report, firstKinds!, CountKinds(world));
        report.Result("soak.objects_ratio", last.MeanObjects / first.MeanObjects, "ratio");
        report.Result("soak.managed_mb_ratio", last.MeanManagedMb / first.MeanManagedMb, "ratio");
        report.Result("soak.frame_ms_ratio", last.MeanFrameMs / first.MeanFrameMs, "ratio");
        report.Result("soak.frame_cpu_ms_ratio", last.MeanCpuMs / first.MeanCpuMs, "ratio");
        // Each round of levels is one economy level harder until the spawn table's cap (round 24
        // or so, hour 6 to 8 of the demo): more zombies stand on the field at once. The same
        // ratios against the middle hour show whether anything still grows once the ramp is over.
        if (buckets.Count >= 4)
        {
            var middle = buckets[buckets.Count / 2];
            report.Result("soak.objects_ratio_second_half", last.MeanObjects / middle.MeanObjects, "ratio");
            report.Result("soak.managed_mb_ratio_second_half", last.MeanManagedMb / middle.MeanManagedMb, "ratio");
            report.Result("soak.frame_ms_ratio_second_half", last.MeanFrameMs / middle.MeanFrameMs, "ratio");
            report.Result("soak.frame_cpu_ms_ratio_second_half", last.MeanCpuMs / middle.MeanCpuMs, "ratio");
        }
        report.Result("soak.level_changes", levels.Changes, "levels");
        report.Result("soak.overall_level_gain", levels.Overall - levels.FirstOverall, "levels");
        report.Result("soak.game_seconds_per_wall_second", gameSeconds / wall.Elapsed.TotalSeconds, "ratio");
    }

    private static int LivingZombies()
    {
        var count = 0;
        if (ZombieManager.Instance is { } manager)
            foreach (var zombie in manager.zombies)
                if (zombie != null && !zombie.IsDead) count++;
        return count;
    }

    // Live objects by the path of their top levels ("Gameplay/Debris"), to name what grows.
    private static Dictionary<string, int> CountKinds(World world)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var stage in world.LoadedStages)
            foreach (var root in stage.Roots)
                if (root.IsAlive) Count(root.Transform, root.Name, 0, counts);
        return counts;
    }

    private static void Count(Transform node, string path, int depth, Dictionary<string, int> counts)
    {
        counts[path] = counts.GetValueOrDefault(path) + 1;
        foreach (var child in node.Children)
        {
            var childPath = depth < 4 ? path + "/" + child.SceneObject.Name : path;
            Count(child, childPath, depth + 1, counts);
        }
    }

    private static void ReportGrowth(BenchReport report, Dictionary<string, int> first, Dictionary<string, int> last)
    {
        var growth = last.Keys.Union(first.Keys)
            .Select(k => (Kind: k, Change: last.GetValueOrDefault(k) - first.GetValueOrDefault(k)))
            .Where(g => g.Change != 0)
            .OrderByDescending(g => Math.Abs(g.Change))
            .Take(8)
            .Select(g => $"{g.Kind} {g.Change:+0;-0}");
        report.Note("object kinds that changed most since the end of the first hour: " + string.Join(", ", growth.DefaultIfEmpty("none")));
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private sealed class Bucket
    {
        public double FrameMs;
        public double CpuMs;
        public long Frames;
        public double Objects;
        public double ManagedMb;
        public int Samples;

        public double MeanFrameMs => FrameMs / Math.Max(Frames, 1);
        public double MeanCpuMs => CpuMs / Math.Max(Frames, 1);
        public double MeanObjects => Objects / Math.Max(Samples, 1);
        public double MeanManagedMb => ManagedMb / Math.Max(Samples, 1);
    }

    // Follows the profile's level and round as the demo plays through them.
    private sealed class LevelWatch
    {
        public int FirstLevel = -1;
        public int Level = -1;
        public int Round;
        public int Changes;
        public int FirstOverall = -1;
        public int Overall;

        public void Sample()
        {
            var world = World.Current;
            var profile = world?.FindFirst<Profile>(includeInactive: true);
            if (profile is null) return;
            var level = profile.Level;
            var round = LevelProgress.Round;
            // Between two battles there is none to ask: the last one's stands.
            if (BattleLevel.Instance is { } battle) Overall = battle.Overall;
            if (FirstOverall < 0) FirstOverall = Overall;
            if (FirstLevel < 0) FirstLevel = level;
            else if (level != Level || round != Round) Changes++;
            (Level, Round) = (level, round);
        }
    }
}
