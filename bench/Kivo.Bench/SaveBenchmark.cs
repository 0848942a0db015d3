using System.Diagnostics;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Bench;

/// <summary>
/// One profile save (key derivation, encryption, atomic write and rename) and one load (read,
/// derivation, decryption, parse). Goal: both together within one 60 Hz frame (16 ms), so the
/// save in the frame after a change never stutters.
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    private const int Rounds = 200;

    public string Name => "save";

    public void Run(BenchReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kivo-bench-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost();
            PlatformServices.DataDirectory = folder;
            var profile = Profile.Instance;
            profile.CoinAmount = 524;
            for (var i = 0; i < 20; i++)
            {
                profile.SaveLocal();
                profile.LoadLocal();
            }

            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Rounds; i++)
            {
                profile.CoinAmount = i;
                profile.SaveLocal();
            }
            var saveMs = watch.Elapsed.TotalMilliseconds / Rounds;

            watch.Restart();
            for (var i = 0; i < Rounds; i++) profile.LoadLocal();
            var loadMs = watch.Elapsed.TotalMilliseconds / Rounds;
            if (profile.CoinAmount != Rounds - 1) throw new InvalidOperationException($"Load gave {profile.CoinAmount} coins, saved {Rounds - 1}");

            report.Note($"goal: save.ms + load.ms < 16 (one frame); {Rounds} rounds each, file on {folder}");
            report.Result("save.ms", saveMs, "ms");
            report.Result("load.ms", loadMs, "ms");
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
}
