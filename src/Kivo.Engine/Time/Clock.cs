namespace Kivo.Engine.Time;

/// <summary>
/// The world's time. The host feeds it one frame duration (and the real time that passed) per
/// frame; nothing here reads the system clock, so a headless run with a fixed frame time is exact.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;
    private const float SmoothingFactor = 0.1f;

    private float timeScale = 1f;
    private float fixedStep = DefaultFixedStep;
    private float frameTime;
    private float maximumFrameTime = 1f / 3f;
    private int maxFixedStepsPerFrame = 5;

    /// <summary>Scaled duration of the current frame; the fixed step inside fixed-step callbacks.</summary>
    public float FrameTime => InFixedStep ? fixedStep : frameTime;

    /// <summary>Real duration of the current frame, not affected by <see cref="TimeScale"/>.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Frame time smoothed over recent frames, for displays and effects.</summary>
    public float SmoothedFrameTime { get; private set; }

    /// <summary>Scaled seconds since the world started (fixed time inside fixed steps).</summary>
    public float Time => InFixedStep ? FixedTime : ScaledTime;

    internal float ScaledTime { get; private set; }

    /// <summary>Unscaled game seconds since the world started.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world started, as reported by the host.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds of simulated fixed steps.</summary>
    public float FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be a finite value >= 0, got {value}");
            timeScale = value;
        }
    }

    public float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Fixed step must be positive, got {value}");
            fixedStep = value;
        }
    }

    /// <summary>Longest frame the simulation accepts; a longer stall is cut to this.</summary>
    public float MaximumFrameTime
    {
        get => maximumFrameTime;
        set => maximumFrameTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Maximum frame time must be positive, got {value}");
    }

    /// <summary>Step budget per frame so one slow frame cannot make the next slower still.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => maxFixedStepsPerFrame;
        set => maxFixedStepsPerFrame = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Fixed steps per frame must be at least 1, got {value}");
    }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float deltaTime, double realDeltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsInfinity(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), $"Frame time must be finite and >= 0, got {deltaTime}");
        var unscaled = MathF.Min(deltaTime, maximumFrameTime);
        UnscaledFrameTime = unscaled;
        frameTime = unscaled * timeScale;
        SmoothedFrameTime = FrameCount == 0 ? unscaled : SmoothedFrameTime + (unscaled - SmoothedFrameTime) * SmoothingFactor;
        UnscaledTime += unscaled;
        ScaledTime += frameTime;
        RealTime += realDeltaTime;
        FixedAccumulator += frameTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += fixedStep;
}
