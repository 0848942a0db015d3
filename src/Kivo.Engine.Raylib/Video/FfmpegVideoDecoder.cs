using System.Collections.Concurrent;
using System.Threading.Channels;
using FFMpegCore;
using FFMpegCore.Pipes;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;

namespace Kivo.Engine.Raylib.Video;

/// <summary>
/// One ffmpeg process turning a file into RGBA frames on a worker task: ffprobe reads the size and
/// rate, ffmpeg writes raw frames into a pipe, and the worker cuts them into arrays and puts them
/// into a bounded channel. When the channel is full the worker waits, the pipe fills and ffmpeg
/// waits too, so nothing runs ahead further than a few frames. Arrays the player is done with come
/// back through <see cref="Recycle"/>, so steady playback allocates nothing.
/// </summary>
internal sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private const double MinFrameRate = 1.0;
    private const double MaxFrameRate = 120.0;
    // Bigger pictures than this are not adverts; refusing them keeps a bad file from eating memory.
    private const int MaxPixels = 4096 * 4096;

    private readonly Channel<byte[]> frames;
    private readonly ConcurrentQueue<byte[]> spare = new();
    private readonly CancellationTokenSource stop = new();
    private VideoFormat? format;
    private string? error;
    private volatile bool finished;
    private int disposed;

    /// <summary>A decoder that failed before it began.</summary>
    public FfmpegVideoDecoder(string failure)
    {
        frames = Channel.CreateBounded<byte[]>(1);
        error = failure;
        Worker = Task.CompletedTask;
    }

    public FfmpegVideoDecoder(string ffmpegPath, string ffprobePath, string file, bool loop, int bufferedFrames)
    {
        frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(bufferedFrames)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        var options = new FFOptions { BinaryFolder = Path.GetDirectoryName(ffmpegPath) ?? "" };
        if (Path.GetDirectoryName(ffprobePath) != options.BinaryFolder) options.BinaryFolder = "";
        Worker = Task.Run(() => RunAsync(options, file, loop, stop.Token));
    }

    /// <summary>The decoding task; it ends when the clip ends, fails or the decoder is disposed.</summary>
    public Task Worker { get; }

    public VideoFormat? Format
    {
        get { lock (spare) return format; }
    }

    public string? Error => Volatile.Read(ref error);

    public bool Finished => finished && frames.Reader.Count == 0;

    public bool TryTakeFrame(out byte[] pixels)
    {
        if (frames.Reader.TryRead(out var frame))
        {
            pixels = frame;
            return true;
        }
        pixels = [];
        return false;
    }

    public void Recycle(byte[] pixels)
    {
        if (pixels.Length > 0 && spare.Count < 8) spare.Enqueue(pixels);
    }

    private async Task RunAsync(FFOptions options, string file, bool loop, CancellationToken cancel)
    {
        try
        {
            if (!File.Exists(file)) throw new FileNotFoundException($"the file '{file}' does not exist");
            // ffprobe would wait on a named pipe for ever and read a device without end.
            PlatformServices.Files.RequireRegularOrMissing(file);
            var info = await FFProbe.AnalyseAsync(file, options, cancellationToken: cancel).ConfigureAwait(false);
            var stream = info.PrimaryVideoStream ?? throw new InvalidDataException($"'{file}' holds no video stream");
            var width = stream.Width ?? 0;
            var height = stream.Height ?? 0;
            if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                throw new InvalidDataException($"'{file}' has a picture of {width}x{height}, which is not playable");
            var rate = stream.AverageFrameRate is > 0 and < double.PositiveInfinity ? stream.AverageFrameRate : stream.RealFrameRate;
            if (!(rate > 0) || double.IsInfinity(rate)) rate = 30.0;
            lock (spare) format = new VideoFormat(width, height, Math.Clamp(rate, MinFrameRate, MaxFrameRate));
            var frameBytes = width * height * 4;

            var sink = new StreamPipeSink((pipe, token) => ReadFramesAsync(pipe, frameBytes, token)) { Format = "rawvideo" };
            var result = await FFMpegArguments
                .FromFileInput(file, verifyExists: false, input => { if (loop) input.WithCustomArgument("-stream_loop -1"); })
                .OutputToPipe(sink, output => output.WithCustomArgument("-an -sn -pix_fmt rgba"))
                .CancellableThrough(cancel, TimeSpan.FromSeconds(1))
                .ProcessAsynchronously(throwOnError: false, options).ConfigureAwait(false);
            if (cancel.IsCancellationRequested) return;
            if (!result.Success)
            {
                var detail = result.StandardError.LastOrDefault(l => !string.IsNullOrWhiteSpace(l)) ?? $"exit code {result.ExitCode}";
                throw new InvalidDataException($"ffmpeg could not decode '{file}': {detail}");
            }
            finished = true;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            if (!cancel.IsCancellationRequested) Volatile.Write(ref error, e.Message);
        }
        finally
        {
            frames.Writer.TryComplete();
        }
    }

    private async Task ReadFramesAsync(Stream pipe, int frameBytes, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            var frame = Rent(frameBytes);
            var filled = 0;
            while (filled < frameBytes)
            {
                var read = await pipe.ReadAsync(frame.AsMemory(filled, frameBytes - filled), cancel).ConfigureAwait(false);
                if (read == 0) return; // end of the clip (a part frame at the very end is dropped)
                filled += read;
            }
            await frames.Writer.WriteAsync(frame, cancel).ConfigureAwait(false);
        }
    }

    private byte[] Rent(int bytes)
    {
        while (spare.TryDequeue(out var old))
            if (old.Length == bytes) return old;
        return new byte[bytes];
    }

    /// <summary>Stops decoding without waiting: the worker closes the pipe, which ends ffmpeg.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        stop.Cancel();
        // Frees a worker waiting for room in the channel.
        while (frames.Reader.TryRead(out _))
        {
        }
        _ = Worker.ContinueWith(static (_, s) => ((CancellationTokenSource)s!).Dispose(), stop, TaskScheduler.Default);
    }
}
