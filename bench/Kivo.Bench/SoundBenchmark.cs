using System.Diagnostics;
using Kivo.Engine.Audio;
using Kivo.Engine.Platform;

namespace Kivo.Bench;

/// <summary>
/// What sound costs the demo battle, on the silent backend that still times every voice. One
/// warm battle runs its frames by turns: effects on, effects off, effects off again. The
/// battle changes far more from second to second (bursts, the skill, bosses) than from one frame
/// to the next, so neighbouring frames compare fairly; the two "off" turns against each other
/// show how much of a difference is noise. The music plays throughout (its cost is one voice in
/// the backend's update). Also the bytes one played effect allocates once its clip is cached.
/// </summary>
public sealed class SoundBenchmark : IBenchmark
{
    private const int Turns = 1800;
    private const int Effects = 2000;

    public string Name => "sound";

    public void Run(BenchReport report)
    {
        using var host = DemoBattleScene.StartWarm();
        // After the host is made: a new host resets the platform services and the audio output.
        PlatformServices.Settings = new MemorySettingsStore();
        var backend = new SilentAudioBackend();
        AudioOutput.Backend = backend;
        var world = host.World;
        Preference.Instance.MusicOn = true;
        GameMusic.SwitchChanged(true);

        var sums = new double[3];
        var watch = new Stopwatch();
        var effects = 0;
        for (var frame = 0; frame < Turns * 3; frame++)
        {
            // Physics steps every 0.02 s, so frames of 1/60 s repeat in sixes (one without a
            // step); the kinds take turns so that each meets every place in that six equally.
            var kind = (frame + frame / 6) % 3;
            Preference.Instance.SfxOn = kind == 0;
            DemoBattleScene.TopUp(world);
            var started = backend.VoicesStarted;
            watch.Restart();
            host.Step();
            sums[kind] += watch.Elapsed.TotalMilliseconds;
            if (kind == 0) effects += backend.VoicesStarted - started;
        }
        var on = sums[0] / Turns;
        var off = sums[1] / Turns;
        var offAgain = sums[2] / Turns;
        report.Note($"{Turns} frames of each kind, {DemoBattleScene.Zombies} zombies and {DemoBattleScene.Troopers} troopers alive; {effects / (Turns / 60.0):0} effects started per second of effect frames; frame {on:0.000} ms with effects, {off:0.000} ms without (ratio {on / off:0.000}), {offAgain:0.000} ms without again (noise {offAgain - off:+0.000;-0.000} ms); goal <= 0.2 ms");
        report.Result("sound.ms_per_frame", on - off, "ms");

        Preference.Instance.SfxOn = true;
        var manager = SoundManager.Instance;
        // The battle holds still (game time stopped), so only these requests play; the sources
        // still come back on real time.
        world.Clock.TimeScale = 0f;
        // Warm: every clip cached, the pool grown to the overlap measured below, the tween nodes made.
        var bytes = 0L;
        for (var round = 0; round < Effects / 50 + 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                var key = GameSounds.Effects[(round * 50 + i) % GameSounds.Effects.Length];
                manager.PlaySFX(key, 1f + (i % 5) * 0.02f);
                manager.PlaySFX(key);
            }
            if (round >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Long enough for every pitched source to come back (the longest effect is about a second).
            host.RunSeconds(1.5f);
        }
        report.Note($"{Effects} pitched and {Effects} plain requests in rounds of 50 on a warm manager ({manager.PitchedSources} pooled sources), the battle held still; the frames between rounds not counted");
        report.Result("sound.bytes_per_effect", bytes / (double)(Effects * 2), "bytes");
    }
}
