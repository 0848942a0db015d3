using System.Diagnostics;
using System.Globalization;

namespace Kivo.Bench;

/// <summary>
/// How long a player waits: the Linux package (made by tools/package.sh, unpacked in a fresh
/// folder, a fresh data folder each run) from process start to its first battle frame on screen,
/// against a bare Raylib-cs program published the same way (self-contained, ReadyToRun) that opens
/// a window and shows one frame. Both are started in turns, timed from just before the process
/// starts to the line each prints once its frame is on screen. Needs a display.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Rounds = 7;
    private const string GameMarker = "First battle frame on screen";
    private const string BareMarker = "bare frame shown";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public string Name => "startup";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the start-up benchmark opens windows: set DISPLAY (for example under Xvfb)");
        var repository = Repository();
        var work = Path.Combine(Path.GetTempPath(), "kivo-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            var game = UnpackGame(repository, work);
            var bare = PublishBare(repository, work);
            report.Note($"game: {game}; bare: {bare}");
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            // One of each first, not counted: it fills the file cache as a player's second start would find it.
            TimeToMarker(bare, [BareMarker], BareMarker, work);
            TimeToMarker(game, GameArguments(work, "warm"), GameMarker, work);
            for (var round = 0; round < Rounds; round++)
            {
                bareTimes.Add(TimeToMarker(bare, [BareMarker], BareMarker, work));
                gameTimes.Add(TimeToMarker(game, GameArguments(work, round.ToString(CultureInfo.InvariantCulture)), GameMarker, work));
            }
            var gameMs = Median(gameTimes);
            var bareMs = Median(bareTimes);
            report.Note($"{Rounds} rounds in turns; game ms {Join(gameTimes)}; bare ms {Join(bareTimes)}; load average {LoadAverage()}");
            report.Note("goal: the battle within 1500 ms of the bare window");
            report.Result("startup.first_battle_frame_ms", gameMs, "ms");
            report.Result("startup.bare_window_frame_ms", bareMs, "ms");
            report.Result("startup.over_bare_ms", gameMs - bareMs, "ms");
            report.Result("startup.ratio_to_bare", gameMs / bareMs, "x");
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string[] GameArguments(string work, string run) =>
        // The marker is an information line, which the console shows only with --verbose.
        ["--data-dir", Path.Combine(work, "data-" + run), "--frames", "20", "--verbose"];

    // The package as a player gets it: made by the packaging script, unpacked with tar.
    private static string UnpackGame(string repository, string work)
    {
        var packages = Path.Combine(work, "packages");
        Exec("bash", [Path.Combine(repository, "tools", "package.sh"), "--out", packages, "linux-x64"], repository);
        var archive = Directory.GetFiles(packages, "kivo-*-linux-x64.tar.gz").Single();
        var unpacked = Path.Combine(work, "game");
        Directory.CreateDirectory(unpacked);
        Exec("tar", ["-xzf", archive, "-C", unpacked], repository);
        return Path.Combine(Directory.GetDirectories(unpacked).Single(), "kivo");
    }

    private static string PublishBare(string repository, string work)
    {
        var output = Path.Combine(work, "bare");
        Exec("dotnet",
        [
            "publish", Path.Combine(repository, "bench", "Kivo.Bench.BareWindow", "Kivo.Bench.BareWindow.csproj"), "-c", "Release",
            "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=true", "--artifacts-path", Path.Combine(work, "bare-build"),
            "-o", output, "-nologo", "-v", "q",
        ], repository);
        return Path.Combine(output, "Kivo.Bench.BareWindow");
    }

    // Milliseconds from just before the start to the marker line (on either output); the process is then let finish.
    private static double TimeToMarker(string program, string[] arguments, string marker, string work)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        // As a player's machine has it: no .NET to find.
        info.Environment.Remove("DOTNET_ROOT");
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        void Watch(object _, DataReceivedEventArgs line)
        {
            if (line.Data?.Contains(marker, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
        }
        process.OutputDataReceived += Watch;
        process.ErrorDataReceived += Watch;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Task.Wait(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"'{program}' did not print '{marker}' within {Patience.TotalSeconds:0} s");
        }
        if (!process.WaitForExit(Patience)) process.Kill(entireProcessTree: true);
        return seen.Task.Result;
    }

    private static void Exec(string program, string[] arguments, string directory)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, WorkingDirectory = directory };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{program} {string.Join(' ', arguments)}' failed ({process.ExitCode})");
    }

    private static string Repository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kivo.sln"))) return folder.FullName;
        throw new InvalidOperationException("the start-up benchmark runs from the repository's build (no Kivo.sln above it)");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Join(IEnumerable<double> values) => string.Join(" ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
