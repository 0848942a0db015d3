using Kivo.Engine.Input;

namespace Kivo.Engine.Hosting;

/// <summary>
/// The host without devices: no window, no GL, no audio device. Every frame lasts exactly
/// <see cref="FrameTime"/>, real time advances by the same amount and the random source starts
/// from the given seed, so a run is reproducible; input comes from <see cref="Input"/>. Start,
/// frame loop, stop and shutdown are <see cref="HostCore"/>'s, as in the window. Used by tests,
/// tools, benchmarks, visual scenes and the desktop's --headless mode.
/// </summary>
public sealed class HeadlessHost : HostCore
{
    private float frameTime;

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 1)
        : base(SeedAfterChecking(frameTime, seed))
    {
        this.frameTime = frameTime;
        World.InputSource = Input;
    }

    /// <summary>Length of every frame <see cref="HostCore.Step"/> runs; positive and finite.</summary>
    public float FrameTime
    {
        get => frameTime;
        set => frameTime = CheckFrameTime(value, nameof(value));
    }

    public ScriptedInput Input { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames; stops early once the run ends (quit, stop request).</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && Step(); i++)
        {
        }
    }

    /// <summary>Runs one frame of a given length (for long-frame cases), even after the run ended.</summary>
    public void StepWith(float frameTime) => RunFrame(frameTime, frameTime);

    /// <summary>
    /// Runs one frame lasting exactly <paramref name="frameTime"/> of real time, as a window
    /// measures its frames (a recording keeps whole microseconds in a few bytes).
    /// </summary>
    public void StepWith(TimeSpan frameTime)
    {
        var seconds = frameTime.Ticks / (double)TimeSpan.TicksPerSecond;
        RunFrame((float)seconds, seconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return condition();
        }
        return condition();
    }

    protected override double BeginFrame() => FrameTime;

    // Checked before the base resets process-wide state, so a refused host leaves nothing behind.
    private static int SeedAfterChecking(float frameTime, int seed)
    {
        CheckFrameTime(frameTime, nameof(frameTime));
        return seed;
    }

    // Zero would make RunSeconds divide by zero; a bad length must fail where it is set.
    private static float CheckFrameTime(float value, string name) =>
        value > 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(name, $"Frame time must be positive, got {value}");
}
