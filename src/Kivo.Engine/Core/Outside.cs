using Kivo.Engine.Input;

namespace Kivo.Engine.Core;

/// <summary>
/// The one door through which a run reads anything from outside its own simulation, so that a
/// recording misses nothing and a replay can stand in for all of it: the wall clock, the results
/// of work done elsewhere (another thread, the disk, the network), values read from the machine
/// (the clipboard), and for the host the frame times, the input and the window's focus. Live,
/// readings pass straight through; recording, each is also written to the <see cref="IOutsideTape"/>;
/// replaying, each comes from the tape and the outside is not asked at all.
/// <para>Game code asks here instead of <c>DateTime.Now</c>, instead of awaiting or polling a
/// task for what another thread produced, and instead of reading a device. Everything else the
/// simulation uses is already its own: the clock, the one random source, the scene.</para>
/// </summary>
public sealed class Outside
{
    /// <summary>How long a replay waits for work it replays (a continuation on another thread) to catch up with the recording.</summary>
    public static readonly TimeSpan CatchUpLimit = TimeSpan.FromSeconds(10);

    private readonly World world;
    private readonly Dictionary<int, int> occurrences = new();
    private IOutsideTape? tape;
    private DateTime startUtc = DateTime.UtcNow;
    private TimeSpan localOffset;

    internal Outside(World world)
    {
        this.world = world;
        localOffset = TimeZoneInfo.Local.GetUtcOffset(startUtc);
    }

    public OutsideMode Mode => tape is null ? OutsideMode.Live : tape.Replaying ? OutsideMode.Replaying : OutsideMode.Recording;

    public IOutsideTape? Tape => tape;

    /// <summary>The wall clock (UTC) when the run started.</summary>
    public DateTime StartUtc => startUtc;

    /// <summary>The local time zone's offset from UTC when the run started.</summary>
    public TimeSpan LocalOffset => localOffset;

    /// <summary>
    /// The wall clock now, in UTC: the run's start plus the real time the host has reported. It
    /// moves once per frame (every reading in a frame agrees) and a replay reads the same times.
    /// </summary>
    public DateTime UtcNow => new(startUtc.Ticks + (long)(world.Clock.RealTime * TimeSpan.TicksPerSecond), DateTimeKind.Utc);

    /// <summary>The local wall clock now, in the time zone the run started in.</summary>
    public DateTime Now => new(UtcNow.Ticks + localOffset.Ticks, DateTimeKind.Local);

    /// <summary>
    /// <see cref="UtcNow"/> of the running world; the machine's clock only when no world runs
    /// (a tool or test that builds a service by hand).
    /// </summary>
    public static DateTime CurrentUtcNow => World.Current?.Outside.UtcNow ?? DateTime.UtcNow;

    /// <summary><see cref="Now"/> of the running world, as <see cref="CurrentUtcNow"/>.</summary>
    public static DateTime CurrentNow => World.Current?.Outside.Now ?? DateTime.Now;

    /// <summary>
    /// Records or replays this run from now on; a replay also takes the recorded run's start on
    /// the wall clock. Before the first frame.
    /// </summary>
    public void Attach(IOutsideTape outsideTape, DateTime? recordedStartUtc = null, TimeSpan? recordedLocalOffset = null)
    {
        ArgumentNullException.ThrowIfNull(outsideTape);
        if (world.Clock.FrameCount > 0) throw new InvalidOperationException("A recording or replay starts before the first frame");
        tape = outsideTape;
        if (recordedStartUtc is { } start) startUtc = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        if (recordedLocalOffset is { } offset) localOffset = offset;
    }

    /// <summary>
    /// Outside work whose result the game waits for (a check on another thread, a download, a
    /// file written elsewhere). Recording, the work runs and its result (or failure) is written
    /// when it comes; replaying, the work does not run and the recorded result is handed back
    /// at once (a task that never completes when the recording ended first). Call on the main
    /// thread. The frame at which the game acts on the result is what <see cref="Arrived"/> keeps.
    /// A start that throws gives a failed task, in every mode.
    /// </summary>
    public Task<T> Result<T>(string what, Func<Task<T>> work, OutsideCodec<T> codec)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(codec);
        if (tape is { Replaying: true })
        {
            var (name, occurrence) = Next(what);
            return Recorded(name, occurrence, codec);
        }
        var recording = tape is null ? default : Next(what);
        Task<T> started;
        try
        {
            started = work();
        }
        catch (Exception e)
        {
            // A start that throws fails the result, as a failure later would: live, recorded or replayed alike.
            started = Task.FromException<T>(e);
        }
        if (tape is null) return started;
        var (recordedName, recordedOccurrence) = recording;
        var recorder = tape;
        return started.ContinueWith(t =>
        {
            recorder.Put(recordedName, recordedOccurrence, t.IsCompletedSuccessfully ? OutsidePayload.Value(codec.Encode(t.Result))
                : t.IsCanceled ? OutsidePayload.Cancelled : OutsidePayload.Failure(t.Exception!.GetBaseException().Message));
            return t;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
    }

    /// <summary>A value read from the machine now (the clipboard, whether a file is there). Main thread.</summary>
    public T Read<T>(string what, Func<T> read, OutsideCodec<T> codec)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(codec);
        if (tape is null) return read();
        var (name, occurrence) = Next(what);
        if (tape.Replaying)
        {
            if (tape.TryGet(name, occurrence, out var payload) && payload.Kind == OutsidePayloadKind.Value) return codec.Decode(payload.Text);
            tape.Diverged($"the recording has no reading {occurrence + 1} of '{what}'");
            return read();
        }
        var value = read();
        tape.Put(name, occurrence, OutsidePayload.Value(codec.Encode(value)));
        return value;
    }

    /// <summary>
    /// Whether the thing the game waits for has arrived, asked on the main thread where the game
    /// acts on it (a flag a worker thread sets, a task completed); <paramref name="ready"/> is the
    /// live answer. Each true answer is one arrival, so ask where the game consumes it (it acts,
    /// and does not ask again for the same one). Recording, each arrival is written with its
    /// frame; replaying, the answer is true exactly in the recorded frames, after waiting (up to
    /// <see cref="CatchUpLimit"/>) for <paramref name="ready"/> when <paramref name="waitForLive"/>
    /// says the replayed work produces it too.
    /// </summary>
    public bool Arrived(string what, Func<bool> ready, bool waitForLive = true)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (tape is null) return ready();
        var name = tape.Name(what);
        if (!tape.Replaying)
        {
            if (!ready()) return false;
            tape.Arrived(name);
            return true;
        }
        if (!tape.ArrivesNow(name)) return false;
        if (waitForLive && !ready() && !CatchUp(ready)) tape.Diverged($"'{what}' arrived in the recording, but did not in the replay within {CatchUpLimit.TotalSeconds:0} s");
        return true;
    }

    /// <summary>
    /// The recording of this run so far (see <see cref="IOutsideTape.RequestRecording"/>); the
    /// callback gets null when the run is not recorded.
    /// </summary>
    public void RequestRecording(Action<Func<byte[]>?> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (tape is null || tape.Replaying) ready(null);
        else tape.RequestRecording(ready);
    }

    internal void BeginFrame(ref float deltaTime, ref double realDeltaTime) => tape?.BeginFrame(world, ref deltaTime, ref realDeltaTime);

    internal void EndFrame() => tape?.EndFrame(world);

    internal void PollInput(IInputSource? source, InputState state)
    {
        if (tape is { Replaying: true }) tape.Input(source, state);
        else
        {
            source?.Poll(state);
            tape?.Input(source, state);
        }
    }

    /// <summary>
    /// The device (the window losing the focus, minimised) pauses or resumes the application.
    /// A replay ignores its own device: the recorded pauses are applied instead.
    /// </summary>
    public void DevicePaused(bool paused)
    {
        if (tape is { Replaying: true }) return;
        tape?.DevicePaused(paused);
        world.SetPaused(paused);
    }

    private (int Name, int Occurrence) Next(string what)
    {
        var name = tape!.Name(what);
        occurrences.TryGetValue(name, out var n);
        occurrences[name] = n + 1;
        return (name, n);
    }

    private Task<T> Recorded<T>(int name, int occurrence, OutsideCodec<T> codec)
    {
        if (!tape!.TryGet(name, occurrence, out var payload)) return new TaskCompletionSource<T>().Task;
        return payload.Kind switch
        {
            OutsidePayloadKind.Value => Task.FromResult(codec.Decode(payload.Text)),
            OutsidePayloadKind.Cancelled => Task.FromCanceled<T>(new CancellationToken(canceled: true)),
            _ => Task.FromException<T>(new OutsideFailureException(payload.Text)),
        };
    }

    private static bool CatchUp(Func<bool> ready)
    {
        var deadline = DateTime.UtcNow + CatchUpLimit;
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            if (ready()) return true;
        }
        return false;
    }
}
