using Kivo.Engine.Core;
using Kivo.Engine.Input;
using static Kivo.Engine.Hosting.Recording.RecordingFormat;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// Records a run from its first frame, in memory: per frame its times, the input change and a
/// pause or resume; what arrived from outside (<see cref="Outside"/>); and once a second (of
/// real time) the state's figures, so a replay can prove it followed. Bounded: at
/// <see cref="LimitBytes"/> the recording ends there (a replay must start where the run started,
/// so a recording cannot drop its beginning) and the run goes on unrecorded. A copy can be taken
/// at any frame (<see cref="IOutsideTape.RequestRecording"/>: problem reports) and the whole is
/// finished at the end of the run (<see cref="Finish"/>).
/// <para>The frame's own work is a few bytes into a buffer under a lock that only a worker
/// thread handing in a result ever contends; compression happens when a file is made.</para>
/// </summary>
public sealed class SessionRecorder : IOutsideTape
{
    /// <summary>About six hours of play in the window, far more headless.</summary>
    public const long DefaultLimitBytes = 8L * 1024 * 1024;

    private readonly object gate = new();
    private readonly ByteSink sink = new(64 * 1024);
    private readonly InputTape input = new();
    private readonly Dictionary<string, int> names = new(StringComparer.Ordinal);
    private readonly Func<World, IReadOnlyList<KeyValuePair<string, long>>> state;
    private readonly Func<World, string> summary;
    private readonly List<Action<Func<byte[]>?>> requests = new();
    private float pendingDelta;
    private double pendingReal;
    private bool? pendingPause;
    private float lastDelta = float.NaN;
    private double lastReal = double.NaN;
    private long lastMicros;
    private long lastSecond;
    private byte[]? cutBody;

    /// <param name="state">The figures checked once a second (see <see cref="StateChecksum"/>).</param>
    /// <param name="summary">The run's summary line now, for a copy taken mid-run.</param>
    public SessionRecorder(RecordingHeader header, Func<World, IReadOnlyList<KeyValuePair<string, long>>> state, Func<World, string> summary, long limitBytes = DefaultLimitBytes)
    {
        ArgumentNullException.ThrowIfNull(header);
        if (limitBytes < 1024) throw new ArgumentOutOfRangeException(nameof(limitBytes), $"A recording needs at least 1 KiB, got {limitBytes}");
        this.state = state ?? throw new ArgumentNullException(nameof(state));
        this.summary = summary ?? throw new ArgumentNullException(nameof(summary));
        LimitBytes = limitBytes;
        SessionRecording.WriteHeader(sink, header);
        if (sink.Length > limitBytes / 2) throw new ArgumentException($"The start files take {sink.Length} bytes, more than half the recording's limit of {limitBytes}");
    }

    public long LimitBytes { get; }

    public bool Replaying => false;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes held so far, before compression.</summary>
    public int Bytes
    {
        get
        {
            lock (gate) return sink.Length;
        }
    }

    /// <summary>
    /// Records nothing while set: only to measure, in one and the same run, what recording costs
    /// a frame (the recording is not valid afterwards).
    /// </summary>
    internal bool Suspended { get; set; }

    /// <summary>The limit was reached: the recording ends at <see cref="Frames"/>.</summary>
    public bool IsCut => cutBody is not null;

    public void BeginFrame(World world, ref float deltaTime, ref double realDeltaTime)
    {
        pendingDelta = deltaTime;
        pendingReal = realDeltaTime;
    }

    public void DevicePaused(bool paused) => pendingPause = paused;

    // The frame record is written here, once the frame's input is known: the world polls input
    // right after the host hands it the frame's times.
    public void Input(IInputSource? source, InputState inputState)
    {
        if (cutBody is not null || Suspended) return;
        lock (gate)
        {
            var at = sink.Length;
            sink.Byte(FrameTag);
            byte flags = 0;
            if (pendingDelta != lastDelta || pendingReal != lastReal || Frames == 0)
            {
                flags |= TimesChanged;
                var micros = Math.Round(pendingReal * 1e6);
                if (micros is >= 0 and < 3.6e9 && micros / 1e6 == pendingReal && (float)pendingReal == pendingDelta)
                {
                    sink.Signed((long)micros - lastMicros);
                    lastMicros = (long)micros;
                }
                else
                {
                    flags |= TimesExact;
                    sink.Single(pendingDelta);
                    sink.Double(pendingReal);
                }
                lastDelta = pendingDelta;
                lastReal = pendingReal;
            }
            if (pendingPause is { } paused) flags |= paused ? Pauses : Resumes;
            pendingPause = null;
            if (input.Write(inputState, sink) != 0) flags |= InputChanged;
            SetByte(at, (byte)(FrameTag | flags));
            Frames++;
        }
    }

    public void EndFrame(World world)
    {
        if (Suspended) return;
        if (cutBody is null)
        {
            var second = (long)Math.Floor(world.Clock.RealTime);
            if (second > lastSecond)
            {
                lastSecond = second;
                var figures = state(world);
                lock (gate)
                {
                    // Names are declared before the record that uses them.
                    foreach (var (field, _) in figures) NameLocked(field);
                    sink.Byte(StateTag);
                    sink.Signed(second);
                    sink.Unsigned((ulong)figures.Count);
                    foreach (var (field, value) in figures)
                    {
                        sink.Unsigned((ulong)names[field]);
                        sink.Signed(value);
                    }
                }
            }
            if (Bytes > LimitBytes) cutBody = Ended(RecordingEnd.Cut, summary(world));
        }
        if (requests.Count > 0) Serve(world);
    }

    // Apart from EndFrame: the lambda's capture would be made on every frame's call otherwise.
    private void Serve(World world)
    {
        var body = cutBody ?? Ended(RecordingEnd.Snapshot, summary(world));
        var ready = requests.ToArray();
        requests.Clear();
        foreach (var callback in ready) callback(() => Pack(body));
    }

    public int Name(string what)
    {
        lock (gate) return NameLocked(what);
    }

    public void Put(int name, int occurrence, OutsidePayload payload)
    {
        if (cutBody is not null) return;
        lock (gate)
        {
            sink.Byte(PayloadTag);
            sink.Unsigned((ulong)name);
            sink.Unsigned((ulong)occurrence);
            sink.Byte((byte)payload.Kind);
            sink.Text(payload.Text);
        }
    }

    public bool TryGet(int name, int occurrence, out OutsidePayload payload)
    {
        payload = default;
        return false;
    }

    public void Arrived(int name)
    {
        if (cutBody is not null) return;
        lock (gate)
        {
            sink.Byte(ArrivalTag);
            sink.Unsigned((ulong)name);
        }
    }

    public bool ArrivesNow(int name) => false;

    public void Diverged(string what)
    {
    }

    public void RequestRecording(Action<Func<byte[]>?> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        requests.Add(ready);
    }

    /// <summary>The whole recording as a file, at the end of the run, with the summary line the run printed.</summary>
    public byte[] Finish(string summaryLine) => Pack(cutBody ?? Ended(RecordingEnd.Complete, summaryLine));

    private byte[] Ended(RecordingEnd end, string line)
    {
        lock (gate)
        {
            var copy = new ByteSink(sink.Length + line.Length + 32);
            copy.Raw(sink.Written);
            copy.Byte(EndTag);
            copy.Unsigned((ulong)Frames);
            copy.Byte((byte)end);
            copy.Text(line);
            Seal(copy);
            return copy.ToArray();
        }
    }

    private int NameLocked(string what)
    {
        if (names.TryGetValue(what, out var id)) return id;
        id = names.Count;
        names.Add(what, id);
        sink.Byte(NameTag);
        sink.Unsigned((ulong)id);
        sink.Text(what);
        return id;
    }

    private void SetByte(int at, byte value) => sink.Patch(at, value);
}
