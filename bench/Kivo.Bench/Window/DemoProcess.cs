using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivo.Bench.Window;

/// <summary>
/// The real desktop program playing its demo in a window of its own process, as a player starts
/// it (so its start-up is measured too), with the frame cap off and every frame's time written to
/// a file. It is stopped by SIGTERM after the asked duration, which ends it through its normal
/// shutdown.
/// </summary>
internal static partial class DemoProcess
{
    private const int SigTerm = 15;

    public sealed record Outcome(FrameTimesFile Frames, int ExitCode, string Summary);

    /// <summary>
    /// Plays the demo for <paramref name="duration"/> in a <paramref name="width"/>×<paramref name="height"/> window;
    /// with <paramref name="capture"/>, one frame in <paramref name="captureEvery"/> is captured there for the plain program.
    /// </summary>
    public static Outcome Play(int width, int height, TimeSpan duration, string folder, string? capture = null, int captureEvery = 100)
    {
        Directory.CreateDirectory(folder);
        var frameTimes = Path.Combine(folder, "frame-times.txt");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", DesktopProgram(), "--demo", "--no-frame-cap", "--data-dir", Path.Combine(folder, "data"), "--frame-times", frameTimes, "--size", $"{width}x{height}" })
            info.ArgumentList.Add(arg);
        if (capture is not null)
            foreach (var arg in new[] { "--capture-frames", capture, captureEvery.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the desktop program did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(duration))
        {
            if (kill(process.Id, SigTerm) != 0) throw new InvalidOperationException($"could not stop the desktop program (process {process.Id})");
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill();
                throw new TimeoutException($"the desktop program (process {process.Id}) did not end within a minute of SIGTERM");
            }
        }
        process.WaitForExit();
        var text = output.Result;
        var summary = text.Split('\n').LastOrDefault(l => l.StartsWith("summary ", StringComparison.Ordinal)) ?? "";
        if (process.ExitCode != 0 || !File.Exists(frameTimes))
            throw new InvalidOperationException($"the desktop program exited {process.ExitCode}: {errors.Result.Trim()}");
        return new Outcome(FrameTimesFile.Read(frameTimes), process.ExitCode, summary);
    }

    /// <summary>The desktop program built beside this benchmark (the same configuration), found from the repository's root.</summary>
    public static string DesktopProgram()
    {
        var baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var framework = Path.GetFileName(baseDir);
        var configuration = Path.GetFileName(Path.GetDirectoryName(baseDir)) ?? "Release";
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Kivo.sln"))) continue;
            var program = Path.Combine(dir.FullName, "src", "Kivo.Desktop", "bin", configuration, framework, "Kivo.Desktop.dll");
            if (File.Exists(program)) return program;
            throw new FileNotFoundException($"the desktop program is not built: {program} (build the solution in {configuration} first)");
        }
        throw new DirectoryNotFoundException($"no Kivo.sln above {baseDir}: run the benchmark from the repository's build");
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
