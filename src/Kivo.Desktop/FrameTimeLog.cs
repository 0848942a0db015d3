using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivo.Engine.Core;
using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop;

/// <summary>
/// Writes every frame's timing to a text file (<c>--frame-times FILE</c>), for measuring how
/// smooth a run is. One line per frame, after it has been shown:
/// <c>f INDEX START_MS FRAME_MS WORLD_MS BYTES GEN0 GEN1 GEN2 DRAW_MS SWAP_MS</c> — when the frame
/// began (since the log was opened), how long it lasted until the next one began, how much of it
/// the world's frame took, the bytes this thread allocated in it, the collections counted so far,
/// and in the window the time handing its cameras and overlays to GL and showing the frame before
/// (0 headless). Log messages
/// come in between as <c>log INDEX AT_MS MESSAGE</c>. Steady frames write into a reused buffer,
/// so the log itself allocates nothing per frame.
/// </summary>
internal sealed class FrameTimeLog : WorldSystem, ILogSink
{
    private static readonly IReadOnlyList<FramePhase> StartPoint = [FramePhase.FrameStart];

    private readonly object gate = new();
    private readonly byte[] line = new byte[160];
    private readonly long opened = Stopwatch.GetTimestamp();
    private FileStream? file;
    private int frame = -1;
    private long frameStart;
    private long worldEnd;
    private long bytesAtStart;
    private HostFrameTimes? host;
    private double drawnAtStart;
    private double swappedAtStart;

    public override IReadOnlyList<FramePhase> Phases => StartPoint;

    // First at the frame's start, and its end mark last at the end, so the world's share holds every system.
    public override int Order => int.MinValue;

    /// <summary>
    /// Starts writing to <paramref name="path"/> (replaced if it exists); throws if it cannot be
    /// made. <paramref name="window"/> gives the window's draw and swap times.
    /// </summary>
    public void Open(string path, HostFrameTimes? window)
    {
        host = window;
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var header = Encoding.UTF8.GetBytes("# frame times: f INDEX START_MS FRAME_MS WORLD_MS BYTES GEN0 GEN1 GEN2 DRAW_MS SWAP_MS; log INDEX AT_MS MESSAGE\n");
        file.Write(header);
        World.GetSystem<EndMark>().Log = this;
        Log.AddSink(this);
    }

    protected override void Run(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (frame >= 0) WriteFrame(now, bytes);
        frame++;
        frameStart = now;
        worldEnd = now;
        bytesAtStart = bytes;
        drawnAtStart = Drawn;
        swappedAtStart = host?.PresentMs ?? 0;
    }

    private void WriteFrame(long nextStart, long bytesNow)
    {
        var n = 0;
        var span = line.AsSpan();
        Put(span, ref n, "f ");
        Put(span, ref n, frame);
        Put(span, ref n, " ");
        Put(span, ref n, Milliseconds(opened, frameStart));
        Put(span, ref n, " ");
        Put(span, ref n, Milliseconds(frameStart, nextStart));
        Put(span, ref n, " ");
        Put(span, ref n, Milliseconds(frameStart, worldEnd));
        Put(span, ref n, " ");
        Put(span, ref n, bytesNow - bytesAtStart);
        for (var generation = 0; generation < 3; generation++)
        {
            Put(span, ref n, " ");
            Put(span, ref n, GC.CollectionCount(generation));
        }
        Put(span, ref n, " ");
        Put(span, ref n, Drawn - drawnAtStart);
        Put(span, ref n, " ");
        Put(span, ref n, (host?.PresentMs ?? 0) - swappedAtStart);
        span[n++] = (byte)'\n';
        lock (gate) file?.Write(line, 0, n);
    }

    public void Write(in LogEntry entry)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"log {Math.Max(frame, 0)} {Milliseconds(opened, Stopwatch.GetTimestamp()):0.###} {Log.Format(entry).ReplaceLineEndings(" ")}\n");
        var bytes = Encoding.UTF8.GetBytes(text);
        lock (gate) file?.Write(bytes);
    }

    private double Drawn => host is null ? 0 : host.RenderMs + host.OverlaysMs;

    protected override void OnShutdown() => Close();

    /// <summary>Writes the last frame and closes the file; later calls do nothing.</summary>
    public void Close()
    {
        if (file is null) return;
        Log.RemoveSink(this);
        if (frame >= 0) WriteFrame(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
        lock (gate)
        {
            file.Dispose();
            file = null;
        }
    }

    /// <summary>Notes when the world's frame ended: the last thing it runs.</summary>
    private sealed class EndMark : WorldSystem
    {
        private static readonly IReadOnlyList<FramePhase> EndPoint = [FramePhase.FrameEnd];

        public FrameTimeLog? Log { get; set; }

        public override IReadOnlyList<FramePhase> Phases => EndPoint;

        public override int Order => int.MaxValue;

        protected override void Run(FramePhase phase)
        {
            if (Log is not null) Log.worldEnd = Stopwatch.GetTimestamp();
        }
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static void Put(Span<byte> span, ref int n, string ascii)
    {
        foreach (var c in ascii) span[n++] = (byte)c;
    }

    private static void Put(Span<byte> span, ref int n, long value)
    {
        Utf8Formatter.TryFormat(value, span[n..], out var written);
        n += written;
    }

    private static void Put(Span<byte> span, ref int n, double value)
    {
        value.TryFormat(span[n..], out var written, "0.###", CultureInfo.InvariantCulture);
        n += written;
    }
}
