using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Hosting;

/// <summary>
/// Runs a world without a window: every frame lasts exactly <see cref="FrameTime"/>, real time
/// advances by the same amount and the random source starts from the given seed, so a run is
/// reproducible. Used by tests, tools, benchmarks and the desktop's --headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private float frameTime;

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 1)
    {
        this.frameTime = CheckFrameTime(frameTime, nameof(frameTime));
        StaticState.ResetAll();
        World = new World(seed) { InputSource = Input };
        World.Current = World;
        PlatformServices.AttachTo(World);
    }

    public World World { get; }

    /// <summary>Length of every frame <see cref="Step"/> runs; positive and finite.</summary>
    public float FrameTime
    {
        get => frameTime;
        set => frameTime = CheckFrameTime(value, nameof(value));
    }

    public ScriptedInput Input { get; } = new();

    public int FramesRun { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames; stops early if the world asks to quit.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            World.RunFrame(FrameTime, FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs one frame of a given length (for long-frame cases).</summary>
    public void StepWith(float frameTime)
    {
        World.RunFrame(frameTime, frameTime);
        FramesRun++;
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
            if (World.QuitRequested) return false;
            Step();
        }
        return condition();
    }

    // Zero would make RunSeconds divide by zero; a bad length must fail where it is set.
    private static float CheckFrameTime(float value, string name) =>
        value > 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(name, $"Frame time must be positive, got {value}");

    public void Dispose()
    {
        World.Shutdown();
        if (ReferenceEquals(World.Current, World)) World.Current = null;
    }
}
