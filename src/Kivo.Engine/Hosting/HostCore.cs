using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Hosting;

/// <summary>
/// What every host does, written once. A host adds only its devices: the window host a window,
/// GL, an audio device and a measured frame time; the headless host none of them and a fixed
/// frame time.
/// <para>Start: the host begins its own <see cref="HostScope"/> (the engine's state: current world,
/// platform services, devices, shader values, all at their defaults), the game's process-wide
/// state is reset (<see cref="StaticState"/>), the world is made with the seed, made
/// <see cref="World.Current"/> and hooked to the platform services.</para>
/// <para>One frame (<see cref="Step"/>): the device starts the frame and says how long it lasts
/// (<see cref="BeginFrame"/>); <see cref="World.RunFrame"/> polls input and runs the world's
/// phases in the order of <see cref="FramePhase"/>; the device shows the result
/// (<see cref="Present"/>: the window renders cameras, image passes, overlays and screenshots and
/// swaps; headless there is nothing to show).</para>
/// <para>A run (<see cref="Run"/>) repeats frames until the world quits (<see cref="World.Quit"/>),
/// a stop is requested (<see cref="RequestStop"/>: a signal, another thread), the device closes
/// (the window's close button) or a frame limit is reached; <see cref="StopReason"/> says which.</para>
/// <para>Shutdown: <see cref="Dispose"/>, the same whatever ended the run — the world shuts down
/// (quit callbacks, every object destroyed with its callbacks, systems shut down, so settings and
/// saves are written), <see cref="World.Current"/> is cleared, then the devices are released.</para>
/// </summary>
public abstract class HostCore : IDisposable
{
    /// <summary><see cref="StopReason"/> when the world asked to quit.</summary>
    public const string QuitReason = "quit";

    private string? stopRequest;
    private string? stopReason;
    private bool disposed;
    private IDisposable? signals;

    protected HostCore(int seed)
    {
        HostScope.Begin();
        StaticState.ResetAll();
        World = new World(seed);
        World.Current = World;
        PlatformServices.AttachTo(World);
    }

    public World World { get; }

    public int FramesRun { get; private set; }

    /// <summary>
    /// Why the run ended: <see cref="QuitReason"/>, the device's reason (the window closed) or the
    /// text given to <see cref="RequestStop"/>; null while frames may still run.
    /// </summary>
    public string? StopReason => stopReason;

    /// <summary>Set once a stop was requested, before the loop has seen it.</summary>
    public bool StopRequested => Volatile.Read(ref stopRequest) is not null;

    /// <summary>
    /// Asks the run to end after the frame under way; any thread may call it (signal handlers do).
    /// The first request's reason is kept.
    /// </summary>
    public void RequestStop(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Interlocked.CompareExchange(ref stopRequest, reason, null);
    }

    /// <summary>
    /// From now until the host is disposed, SIGTERM, SIGINT (Ctrl+C) and SIGHUP request a stop
    /// (reason: the signal's name) instead of killing the process, so the run ends through the
    /// same shutdown as closing the window; a signal during that shutdown changes nothing, and a
    /// second one after the first stop request ends the process as usual. For programs, not
    /// tests: the signals are the whole process's.
    /// </summary>
    public void StopOnSignals() => signals ??= HostSignals.Listen(this);

    /// <summary>Runs one frame unless the run has ended; false once it has (before or after this frame).</summary>
    public bool Step()
    {
        if (!MayContinue()) return false;
        var frameTime = BeginFrame();
        RunFrame((float)frameTime, frameTime);
        return MayContinue();
    }

    /// <summary>
    /// One device frame that runs <paramref name="worldFrames"/> world frames and shows only the
    /// last: a replay played faster than it was recorded (each world frame takes its recorded
    /// times). False once the run has ended.
    /// </summary>
    public bool StepShowingLast(int worldFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(worldFrames, 1);
        if (!MayContinue()) return false;
        var frameTime = BeginFrame();
        for (var i = 1; i < worldFrames; i++)
        {
            RunFrame((float)frameTime, frameTime, show: false);
            if (!MayContinue()) return false;
        }
        RunFrame((float)frameTime, frameTime);
        return MayContinue();
    }

    /// <summary>
    /// One device frame without a world frame: the device reads its events and shows the world
    /// as it is (a paused replay). The device's input goes into <paramref name="controls"/>, not
    /// to the world. False once the run has ended.
    /// </summary>
    public bool ShowAgain(InputState controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (!MayContinue()) return false;
        BeginFrame();
        World.InputSource?.Poll(controls);
        Present();
        return MayContinue();
    }

    /// <summary>Runs frames until the run ends or <see cref="FramesRun"/> reaches <paramref name="maxFrames"/>.</summary>
    public void Run(int? maxFrames = null)
    {
        while ((maxFrames is null || FramesRun < maxFrames) && Step())
        {
        }
    }

    /// <summary>One frame of the given length: the world's frame, then the device shows it (unless <paramref name="show"/> is false).</summary>
    protected void RunFrame(float deltaTime, double realDeltaTime, bool show = true)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // A recording writes the frame's times down; a replay puts the recorded ones in their place.
        World.Outside.BeginFrame(ref deltaTime, ref realDeltaTime);
        World.RunFrame(deltaTime, realDeltaTime);
        World.Outside.EndFrame();
        if (show) Present();
        FramesRun++;
    }

    /// <summary>Starts a frame on the device and returns its length in seconds.</summary>
    protected abstract double BeginFrame();

    /// <summary>Shows the frame just run (render, overlays, screenshots, swap); nothing headless.</summary>
    protected virtual void Present()
    {
    }

    /// <summary>Why the device wants the run to end (the window's close button), else null.</summary>
    protected virtual string? DeviceStopReason() => null;

    /// <summary>Frees what the device holds; runs after the world has shut down.</summary>
    protected virtual void ReleaseDevices()
    {
    }

    private bool MayContinue()
    {
        if (stopReason is not null) return false;
        stopReason = World.QuitRequested ? QuitReason : Volatile.Read(ref stopRequest) ?? DeviceStopReason();
        return stopReason is null;
    }

    /// <summary>The one shutdown, whatever ended the run; later calls do nothing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            World.Shutdown();
        }
        finally
        {
            if (ReferenceEquals(World.Current, World)) World.Current = null;
            try
            {
                ReleaseDevices();
            }
            finally
            {
                signals?.Dispose();
            }
        }
        GC.SuppressFinalize(this);
    }
}
