using System.Diagnostics;
using Kivo.Engine.Hosting.Recording;

namespace Kivo.Bench;

/// <summary>
/// Recordings headless: the size of a busy two-minute player session per minute of play, and
/// how fast it replays (game seconds per wall second). The same session is played plain, played
/// and recorded, and replayed, in turns, so the replay's speed is set against the plain run of
/// the same frames (what the machine gives) and recording's own cost shows beside it.
/// </summary>
public sealed class ReplayBenchmark : IBenchmark
{
    private const int Frames = 7200; // two minutes at 60 frames a second
    private const int Rounds = 3;

    public string Name => "replay";

    public void Run(BenchReport report)
    {
        var root = Path.Combine(Path.GetTempPath(), $"kivo-bench-replay-{Environment.ProcessId}");
        try
        {
            var player = Measure(report, Path.Combine(root, "player"), demo: false);
            var demo = Measure(report, Path.Combine(root, "demo"), demo: true);
            report.Note("goals: <= 50 KB per minute, >= 20 game seconds per wall second (the busier of the two)");
            report.Result("replay.bytes_per_minute", Math.Max(player.KbPerMinute, demo.KbPerMinute), "KB");
            report.Result("replay.headless_speed", Math.Min(player.Speed, demo.Speed), "x");
            report.Result("replay.speed_ratio_to_plain", Math.Min(player.ToPlain, demo.ToPlain), "ratio");
            report.Result("replay.headless_record_ratio", Math.Max(player.RecordCost, demo.RecordCost), "ratio");
            report.Result("replay.bytes_per_frame", RecordingGarbage(report, Path.Combine(root, "garbage")), "bytes");
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double KbPerMinute, double Speed, double ToPlain, double RecordCost) Measure(BenchReport report, string root, bool demo)
    {
        double plain = double.MaxValue, recorded = double.MaxValue, replayed = double.MaxValue;
        byte[]? file = null;
        var seconds = 0.0;
        var checks = 0;
        var matched = true;
        var summary = "";
        for (var round = 0; round < Rounds; round++)
        {
            plain = Math.Min(plain, Time(() =>
            {
                using var s = new ScriptedPlayerSession(Path.Combine(root, $"plain{round}"), demo);
                s.Play(Frames);
                s.Finish();
            }));
            recorded = Math.Min(recorded, Time(() =>
            {
                using var s = new ScriptedPlayerSession(Path.Combine(root, $"recorded{round}"), demo);
                s.Record();
                s.Play(Frames);
                summary = s.Finish();
                file = s.Recorder!.Finish(summary);
            }));
            var recording = SessionRecording.Read(file!);
            seconds = recording.Seconds;
            replayed = Math.Min(replayed, Time(() =>
            {
                using var s = new ScriptedPlayerSession(Path.Combine(root, $"replayed{round}"), demo, recording);
                s.Play(Frames);
                checks = s.Player!.ChecksPassed;
                matched &= s.Player.Mismatch is null && s.Player.Divergence is null && checks == recording.Checks.Count;
            }));
        }
        var kbPerMinute = file!.Length / 1024.0 / (seconds / 60.0);
        var what = demo ? "the demo battle" : "normal play";
        report.Note($"{what}, a busy player for {seconds:0} s (pointer moving every frame, a click every 2.5 s, uneven frames): {file.Length} bytes compressed, {kbPerMinute:0.0} KB per minute");
        report.Note($"  best of {Rounds} in turns: plain {plain:0.00} s, recorded {recorded:0.00} s ({recorded / plain:0.000}x), replayed {replayed:0.00} s ({seconds / replayed:0} game s per s, {plain / replayed:0.00} of the plain run's speed); the replay {(matched ? "matched" : "DID NOT MATCH")} the recording ({checks} checks)");
        report.Note("  " + summary);
        return (kbPerMinute, seconds / replayed, plain / replayed, recorded / plain);
    }

    // What recording leaves to the garbage collector: per frame in a world with nothing else in
    // it (the pointer moving every frame, the buffer grown beforehand as it grows by doubling),
    // and per state check (once a second) of the demo battle's figures.
    private static double RecordingGarbage(BenchReport report, string root)
    {
        using var bare = new Kivo.Engine.Hosting.HeadlessHost();
        var recorder = new SessionRecorder(RecordingHeader.Of(bare.World, demo: false, headless: true), new StateChecksum(null).Take, _ => "summary");
        bare.World.Outside.Attach(recorder);
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                bare.Input.PointerMove(new System.Numerics.Vector2(i % 640, i % 360));
                bare.Step();
            }
        }
        Frames(20_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        using var s = new ScriptedPlayerSession(root, demo: true);
        s.Play(1200);
        var checksum = new StateChecksum(new GameStartup());
        checksum.Take(s.World);
        before = GC.GetAllocatedBytesForCurrentThread();
        checksum.Take(s.World);
        var perCheck = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Note($"garbage: {perFrame:0.0} bytes per recorded frame (600 frames in a bare world, each with the pointer moving and a state check a second), {perCheck} bytes per state check of the demo battle (once a second)");
        return perFrame;
    }

    private static double Time(Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalSeconds;
    }
}
