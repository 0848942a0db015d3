namespace Kivo.Engine.Core;

/// <summary>Points in <see cref="World.RunFrame"/> at which world systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>After input, before any callback of the frame (stage loads complete here).</summary>
    FrameStart,

    /// <summary>Each fixed step, after the behaviours' fixed-step callbacks (physics and contacts).</summary>
    FixedStep,

    /// <summary>After the frame callbacks: timed sequences, then delayed calls.</summary>
    AfterFrame,

    /// <summary>Tweens.</summary>
    Tweens,

    /// <summary>Animators, timelines and particles, before the late-frame callbacks.</summary>
    Animation,

    /// <summary>After the late-frame callbacks, before destruction.</summary>
    AfterLateFrame,

    /// <summary>After destruction, the last thing before rendering.</summary>
    FrameEnd,
}
