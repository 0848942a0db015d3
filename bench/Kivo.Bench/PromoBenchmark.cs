/*
 * Measures video playback in two independent halves. DecodeRate and PlainFfmpegRate each run for
 * three seconds on the same clip, the first supplying the frame size the second needs to turn
 * bytes into frames. MainThreadCost then plays the clip in a window and splits the cost of a shown
 * frame into player and upload time. The decode results are reported before the window is opened,
 * so they remain even when none can be had.
 */
using System.Diagnostics;
using Kivo.Bench.Render;
using Kivo.Engine.Core;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Raylib.Video;
using Kivo.Engine.Video;

namespace Kivo.Bench;

/// <summary>
/// The promotion video: how much faster than its own rate a built-in clip decodes through our
/// ffmpeg decoder (against plain ffmpeg writing the same raw frames to a pipe, in the same run),
/// and what one displayed frame costs the main thread in the window: the player taking the due
/// frame and swapping it into the texture, plus the upload of its pixels.
/// </summary>
public sealed class PromoBenchmark : IBenchmark
{
    private const string ClipPath = "XPromo/Mini/meteor-mayhem.mp4";
    private static readonly TimeSpan DecodeFor = TimeSpan.FromSeconds(3);

    public string Name => "promo";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        if (FfmpegVideoBackend.ForThisMachine() is not FfmpegVideoBackend backend)
        {
            report.Note("skipped: ffmpeg and ffprobe are not on PATH");
            return;
        }
        var clip = VideoClip.FromResources(GameResources.Resources, ClipPath)!;
        var file = backend.FileOf(clip);
        var rate = DecodeRate(backend, clip, out var format);
        var plain = PlainFfmpegRate(file, format.FrameBytes);
        report.Note($"{ClipPath}: {format.Width}x{format.Height} at {format.FrameRate} fps; our decoder {rate:0} fps, plain ffmpeg to a pipe {plain:0} fps");
        report.Note("goal: decode_fps_ratio >= 4");
        // Speed relative to playback: a 30 fps clip decoded at 150 fps gives 5.
        report.Result("promo.decode_fps_ratio", rate / format.FrameRate, "x");
        report.Result("promo.decoder_vs_plain_ffmpeg", rate / plain, "x");

        using var host = WindowBench.Open(report);
        if (host is null) return;
        var (main, upload) = MainThreadCost(host.World, backend, clip);
        report.Note($"per displayed frame: player {main - upload:0.000} ms (a frame that shows a picture less one that does not) + upload {upload:0.000} ms; goal: main_thread_ms <= 1");
        report.Result("promo.main_thread_ms", main, "ms");
    }

    private static double DecodeRate(FfmpegVideoBackend backend, VideoClip clip, out VideoFormat format)
    {
        // Looping keeps frames coming for the whole timed stretch, even if the clip is shorter
        // than that.
        using var decoder = backend.Open(clip, null, loop: true);
        // Start-up may take up to 30 s. While no frame has arrived, a decoder error ends the wait
        // at once with its own message.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        byte[] frame;
        while (!decoder.TryTakeFrame(out frame))
        {
            if (decoder.Error is { } error) throw new InvalidOperationException(error);
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no first frame");
            Thread.SpinWait(100);
        }
        // Read only after a first frame has arrived, because the format is nullable until the
        // decoder knows it. That first frame is recycled uncounted, which keeps start-up time out
        // of the rate.
        format = decoder.Format!.Value;
        decoder.Recycle(frame);
        var frames = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < DecodeFor)
        {
            if (decoder.TryTakeFrame(out frame))
            {
                frames++;
                // Each buffer goes back once counted, so the decoder can use it again for later
                // frames.
                decoder.Recycle(frame);
            }
            else Thread.SpinWait(50);
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static double PlainFfmpegRate(string file, int frameBytes)
    {
        // Loops the input endlessly, drops audio and subtitles, and writes raw RGBA to standard
        // output, so the byte count alone tells how many frames were made.
        var info = new ProcessStartInfo("ffmpeg", $"-hide_banner -loglevel error -stream_loop -1 -i \"{file}\" -an -sn -pix_fmt rgba -f rawvideo -")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.BaseStream;
        var buffer = new byte[1 << 16];
        long bytes = 0;
        // Counted from the first frame on, like our decoder.
        while (bytes < frameBytes) bytes += output.Read(buffer, 0, buffer.Length);
        bytes = 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < DecodeFor) bytes += output.Read(buffer, 0, buffer.Length);
        // Taken before the kill so that shutting the process down is not timed. The kill is needed
        // because the looped input never ends by itself.
        var seconds = watch.Elapsed.TotalSeconds;
        p.Kill();
        p.WaitForExit();
        // With 1,000,000 bytes per frame, 600,000,000 bytes in 3 s is 600 frames, or 200 fps.
        // Partial frames count as fractions.
        return bytes / (double)frameBytes / seconds;
    }

    private static (double MainMs, double UploadMs) MainThreadCost(World world, FfmpegVideoBackend backend, VideoClip clip)
    {
        // Set before the player is created and started, so that it plays through the same backend
        // as the decode test.
        VideoOutput.Backend = backend;
        var player = new SceneObject(world, "Promo video").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.Play();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!player.IsPrepared && DateTime.UtcNow < deadline) Thread.Sleep(1);
        using var textures = new GpuTextures();
        // The first request is made outside the timing, so one-off texture set-up does not count
        // as upload.
        textures.Get(player.Texture!);

        const int displayed = 400;
        var shownBefore = player.FramesShown;
        long showTicks = 0, idleTicks = 0, uploadTicks = 0;
        var idleFrames = 0;
        var watch = new Stopwatch();
        while (player.FramesShown - shownBefore < displayed && DateTime.UtcNow < deadline.AddSeconds(60))
        {
            // Give the decoder its real time between frames, as a running game does.
            Thread.Sleep(4);
            // A version that changes across RunFrame marks a frame that took a new picture; an
            // unchanged one goes into the idle average.
            var version = player.Texture!.Version;
            watch.Restart();
            world.RunFrame(0.01f, 0.01f);
            var ticks = watch.ElapsedTicks;
            if (player.Texture.Version == version)
            {
                idleTicks += ticks;
                idleFrames++;
                continue;
            }
            showTicks += ticks;
            watch.Restart();
            textures.Get(player.Texture);
            uploadTicks += watch.ElapsedTicks;
        }
        var frames = player.FramesShown - shownBefore;
        player.Stop();
        var ms = 1000.0 / Stopwatch.Frequency;
        // A frame that showed a new picture, less a frame of the same world that did not.
        var playerMs = showTicks * ms / frames - (idleFrames > 0 ? idleTicks * ms / idleFrames : 0.0);
        var uploadMs = uploadTicks * ms / frames;
        // If showing frames average 0.5 ms, idle ones 0.2 and uploads 0.4, the player costs 0.3
        // and the total is 0.7. The clamp stops timing noise from making the player's share
        // negative. Run subtracts the upload again to print both parts.
        return (Math.Max(0.0, playerMs) + uploadMs, uploadMs);
    }
}
