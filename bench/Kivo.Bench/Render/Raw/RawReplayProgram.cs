using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering.Capture;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// The plain program as a process of its own (<c>Kivo.Bench --raw-replay CAPTURE --size WxH
/// --seconds S --frame-times FILE [--from-frame N]</c>): opens a window without vsync, draws the
/// captured frames (those the game drew from its frame N on) in a loop for S seconds (the
/// capture's loading not counted) and writes each frame's time in the desktop program's
/// frame-times format (no world: its time is 0), so the window benchmark reads both alike.
/// </summary>
internal static class RawReplayProgram
{
    public const string Switch = "--raw-replay";

    public static int Run(string[] args)
    {
        string? capturePath = null, frameTimes = null;
        int width = 1280, height = 720;
        double seconds = 30;
        var fromFrame = 0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            switch (args[i])
            {
                case Switch: capturePath = v; break;
                case "--frame-times": frameTimes = v; break;
                case "--seconds": seconds = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--from-frame": fromFrame = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--size":
                    var p = v.Split('x');
                    (width, height) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (capturePath is null || frameTimes is null)
        {
            Console.Error.WriteLine($"usage: Kivo.Bench {Switch} CAPTURE --frame-times FILE [--size WxH] [--seconds S] [--from-frame N]");
            return 2;
        }
        FrameCapture capture;
        try
        {
            capture = FrameCaptureFile.Read(capturePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine(e is InvalidDataException ? e.Message : $"cannot read the capture {capturePath}: {e.Message}");
            return 1;
        }
        capture.Frames.RemoveAll(f => f.Number < fromFrame);
        if (capture.Count == 0)
        {
            Console.Error.WriteLine($"{capturePath} holds no frame from frame {fromFrame} on");
            return 1;
        }
        SoftwareRasterThreads.ApplyDefault(); // as the game's window does, before the GL context
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(0);
        Raylib_cs.Raylib.InitWindow(width, height, "raw replay");
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            using var raw = new RawReplay(capture, width, height);
            using var file = new StreamWriter(frameTimes, false, new UTF8Encoding(false));
            file.WriteLine("# frame times of the raw program: f INDEX START_MS FRAME_MS WORLD_MS BYTES GEN0 GEN1 GEN2 DRAW_MS SWAP_MS");
            var clock = Stopwatch.StartNew();
            var start = clock.Elapsed.TotalMilliseconds;
            for (var frame = 0; clock.Elapsed.TotalSeconds < seconds; frame++)
            {
                raw.Frame();
                var end = clock.Elapsed.TotalMilliseconds;
                var ms = end - start;
                file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"f {frame} {start:0.###} {ms:0.###} 0 0 0 0 0 {ms:0.###} 0"));
                start = end;
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }
}
