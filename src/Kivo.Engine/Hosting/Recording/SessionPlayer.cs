using Kivo.Engine.Core;
using Kivo.Engine.Input;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// Plays a recording back into a world: each frame gets the recorded times, pause and input
/// (the device's own input is left to whoever plays the replay), every
/// reading from outside gets its recorded value, every arrival comes in its recorded frame, and
/// at each recorded state check the live figures are compared: the first that differs is kept
/// (<see cref="Mismatch"/>), as is the first sign the run left the recording some other way
/// (<see cref="Divergence"/>).
/// </summary>
public sealed class SessionPlayer : IOutsideTape
{
    private readonly SessionRecording recording;
    private readonly Func<World, IReadOnlyList<KeyValuePair<string, long>>> state;
    private readonly InputTape input = new();
    private readonly Dictionary<string, int> extraNames = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> taken = new();
    private int frame;

    public SessionPlayer(SessionRecording recording, Func<World, IReadOnlyList<KeyValuePair<string, long>>> state)
    {
        this.recording = recording ?? throw new ArgumentNullException(nameof(recording));
        this.state = state ?? throw new ArgumentNullException(nameof(state));
    }

    public SessionRecording Recording => recording;

    public bool Replaying => true;

    /// <summary>Frames played so far.</summary>
    public int Frame => frame;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => frame >= recording.FrameCount;

    /// <summary>Real seconds of the recording played so far.</summary>
    public double PlayedSeconds { get; private set; }

    public int ChecksPassed { get; private set; }

    public StateMismatch? Mismatch { get; private set; }

    public string? Divergence { get; private set; }

    public void BeginFrame(World world, ref float deltaTime, ref double realDeltaTime)
    {
        if (Finished) throw new InvalidOperationException($"The recording has no frame after {recording.FrameCount}");
        frame++;
        taken.Clear();
        var f = recording.Frame(frame);
        deltaTime = f.DeltaTime;
        realDeltaTime = f.RealDeltaTime;
        PlayedSeconds += f.RealDeltaTime;
        if (f.Paused is { } paused) world.SetPaused(paused);
    }

    // The device's own input is not the world's in a replay; whoever plays the replay may read it.
    public void Input(IInputSource? source, InputState inputState) => input.Read(inputState, recording.Frame(frame).Input);

    public void EndFrame(World world)
    {
        var f = recording.Frame(frame);
        foreach (var name in recording.ArrivalsOf(f))
        {
            // Every arrival of this frame must have been handed out (what is left is counted in `taken`).
            if (taken.TryGetValue(name, out var left) && left == 0) continue;
            Diverged("something the recorded run saw arrive in this frame was not asked for by the replay");
            break;
        }
        if (f.Check < 0 || Mismatch is not null) return;
        var check = recording.Checks[f.Check];
        var live = state(world);
        var differing = new List<string>();
        (string Field, long Recorded, long Replayed)? first = null;
        foreach (var (field, recorded) in check.Fields)
        {
            var found = false;
            long value = 0;
            foreach (var (liveField, liveValue) in live)
            {
                if (liveField != field) continue;
                found = true;
                value = liveValue;
                break;
            }
            if (found && value == recorded) continue;
            differing.Add(field);
            first ??= (field, recorded, found ? value : 0);
        }
        if (first is { } d) Mismatch = new StateMismatch(frame, check.Second, d.Field, d.Recorded, d.Replayed, differing);
        else ChecksPassed++;
    }

    public void DevicePaused(bool paused)
    {
    }

    public int Name(string what)
    {
        if (recording.NameId(what) is { } id) return id;
        if (!extraNames.TryGetValue(what, out var extra)) extraNames[what] = extra = recording.NameCount + extraNames.Count;
        return extra;
    }

    public void Put(int name, int occurrence, OutsidePayload payload)
    {
    }

    public bool TryGet(int name, int occurrence, out OutsidePayload payload) => recording.TryGetPayload(name, occurrence, out payload);

    public void Arrived(int name)
    {
    }

    public bool ArrivesNow(int name)
    {
        var due = 0;
        foreach (var n in recording.ArrivalsOf(recording.Frame(frame)))
            if (n == name) due++;
        // `taken` counts what is left to hand out this frame, filled on first use.
        if (!taken.TryGetValue(name, out var left)) left = due;
        if (left == 0)
        {
            taken[name] = 0;
            return false;
        }
        taken[name] = left - 1;
        return true;
    }

    public void Diverged(string what) => Divergence ??= $"frame {frame}: {what}";

    public void RequestRecording(Action<Func<byte[]>?> ready) => ready(null);
}
