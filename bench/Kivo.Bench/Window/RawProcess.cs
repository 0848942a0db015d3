using System.Diagnostics;
using Kivo.Bench.Render.Raw;

namespace Kivo.Bench.Window;

/// <summary>
/// The plain Raylib program (<see cref="RawReplayProgram"/>) in a process and window of its own,
/// drawing frames the game captured; it picks its software rasteriser threads by the game
/// window's rule, so the two differ only in the program.
/// </summary>
internal static class RawProcess
{
    /// <summary>Draws the frames of <paramref name="capture"/> the game drew from its frame <paramref name="fromFrame"/> on, for <paramref name="seconds"/>.</summary>
    public static FrameTimesFile Play(int width, int height, string capture, int fromFrame, double seconds, string folder)
    {
        Directory.CreateDirectory(folder);
        var frameTimes = Path.Combine(folder, "raw-frame-times.txt");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", typeof(RawProcess).Assembly.Location, RawReplayProgram.Switch, capture, "--frame-times", frameTimes, "--size", $"{width}x{height}", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--from-frame", fromFrame.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the raw program did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 120)))
        {
            process.Kill();
            throw new TimeoutException($"the raw program (process {process.Id}) did not end two minutes after its {seconds:0} s");
        }
        _ = output.Result;
        if (process.ExitCode != 0 || !File.Exists(frameTimes))
            throw new InvalidOperationException($"the raw program exited {process.ExitCode}: {errors.Result.Trim()}");
        return FrameTimesFile.Read(frameTimes);
    }
}
