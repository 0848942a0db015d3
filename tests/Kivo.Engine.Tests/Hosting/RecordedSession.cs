using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Input;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Hosting;

/// <summary>
/// A small session that touches every kind of outside reading: frames of uneven length, keys,
/// pointer, taps, wheel and a resize; a pause and resume from the device; a result that a
/// worker thread delivers after a while of its own; a value read from the machine; the wall
/// clock; the random source and physics bodies. <see cref="Trace"/> is what the session did,
/// frame by frame, so a replay can be compared line for line.
/// </summary>
internal sealed class RecordedSession : IDisposable
{
    public const int Frames = 260;

    private int machineReads;

    public RecordedSession(int seed = 5) => Host = new HeadlessHost(seed: seed);

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Tinkerer Tinkerer { get; private set; } = null!;

    public List<string> Trace => Tinkerer.Trace;

    /// <summary>Times the outside work was really started (never in a replay).</summary>
    public int WorkStarted => Tinkerer.WorkStarted;

    public static RecordingHeader Header(World world) =>
        RecordingHeader.Of(world, demo: false, headless: true, [new RecordedFile("settings.json", "{}"u8.ToArray())], version: "test", commit: "abc");

    public SessionRecorder Record(long limitBytes = SessionRecorder.DefaultLimitBytes)
    {
        var recorder = new SessionRecorder(Header(World), new StateChecksum(null).Take, w => $"summary frames={w.Clock.FrameCount}", limitBytes);
        World.Outside.Attach(recorder);
        Build();
        return recorder;
    }

    public SessionPlayer Replay(SessionRecording recording, Action<Tinkerer>? change = null)
    {
        var player = new SessionPlayer(recording, new StateChecksum(null).Take);
        World.Outside.Attach(player, recording.Header.StartUtc, recording.Header.LocalOffset);
        Build();
        change?.Invoke(Tinkerer);
        return player;
    }

    private void Build()
    {
        var ground = new SceneObject(World, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        Tinkerer = new SceneObject(World, "Tinkerer").AddComponent<Tinkerer>();
        Tinkerer.ReadMachine = () => "copied " + ++machineReads;
    }

    /// <summary>Plays the scripted session: what a player and the machine would do, frame by frame.</summary>
    public void PlayScript(int frames = Frames)
    {
        var input = Host.Input;
        for (var frame = 1; frame <= frames; frame++)
        {
            switch (frame % 50)
            {
                case 3: input.Press(Key.B); break;
                case 7: input.PointerDown(new Vector2(100 + frame, 200)); break;
                case 9: input.PointerMove(new Vector2(130.5f + frame, 210)); break;
                case 11: input.PointerUp(); break;
                case 15: input.Press(Key.W); break;
                case 21: input.Scroll(1.5f); break;
                case 25: input.Press(Key.R); break;
                case 30: input.Hold(Key.LeftShift); break;
                case 33: input.Release(Key.LeftShift); break;
            }
            // The worker thread's answer takes its while (a real delay): give it time to come.
            if (frame % 50 == 20) Thread.Sleep(60);
            if (frame == 120) World.Outside.DevicePaused(true);
            if (frame == 126) World.Outside.DevicePaused(false);
            if (frame == 140) World.Input.ScreenSize = new Vector2(1024, 600);
            // Frames of their own lengths, as a window measures them, and one long stall.
            if (frame % 13 == 0) Host.StepWith(0.0313f);
            else if (frame == 200) Host.StepWith(0.4f);
            else if (frame % 2 == 0) Host.StepWith(0.016667f);
            else Host.Step();
        }
    }

    /// <summary>Runs the replay to the end of the recording.</summary>
    public void PlayBack(SessionPlayer player)
    {
        while (!player.Finished) Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The session's one behaviour: reads what comes from outside and writes down what it did.</summary>
internal sealed class Tinkerer : Behaviour
{
    public readonly List<string> Trace = new();
    public Func<string> ReadMachine = () => "";
    public int WorkStarted;

    /// <summary>Set by a test to make the replayed run leave the recorded one at a frame.</summary>
    public int ExtraDrawAtFrame = -1;

    private Task<string>? pending;
    private Func<bool>? pendingDone;
    private int results;

    protected internal override void OnFrame()
    {
        var input = World.Input;
        var clock = World.Clock;
        var line = $"{clock.FrameCount} dt={clock.UnscaledFrameTime:R} real={clock.RealTime:R} now={World.Outside.UtcNow.Ticks} pointer={input.PointerPosition} wheel={input.ScrollDelta:R} screen={input.ScreenSize} paused={World.IsPaused}";
        for (var i = 0; i < input.TouchCount; i++) line += $" touch{input.GetTouch(i).FingerId}:{input.GetTouch(i).Phase}@{input.GetTouch(i).Position}/{input.GetTouch(i).DeltaPosition}";
        if (input.IsKeyDown(Key.LeftShift)) line += " shift";
        if (clock.FrameCount == ExtraDrawAtFrame) World.Random.NextUInt();
        if (input.WasKeyPressed(Key.B))
        {
            var box = new SceneObject(World, "Box " + clock.FrameCount);
            box.Transform.Position = new Vector3(World.Random.Range(-3f, 3f), 4f, World.Random.Range(-3f, 3f));
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
            line += " box";
        }
        if (input.WasKeyPressed(Key.W) && pending is null)
        {
            var delay = World.Random.Range(5, 40);
            pending = World.Outside.Result("slow answer", () =>
            {
                WorkStarted++;
                return Task.Run(async () =>
                {
                    await Task.Delay(delay);
                    return "answer " + delay;
                });
            }, OutsideCodecs.Text);
            pendingDone ??= () => pending is { IsCompleted: true };
            line += " asked";
        }
        if (pending is not null && World.Outside.Arrived("slow answer came", pendingDone!))
        {
            line += $" got({pending.Result}) #{++results}";
            pending = null;
        }
        if (input.WasKeyPressed(Key.R)) line += " read(" + World.Outside.Read("machine", ReadMachine, OutsideCodecs.Text) + ")";
        line += $" r={World.Random.Range(0, 1000)}";
        Trace.Add(line);
    }

    protected internal override void OnPaused(bool paused) => Trace.Add($"{World.Clock.FrameCount} paused {paused}");
}
