namespace Kivo.Engine.Core;

/// <summary>
/// The frame order, stated once: what <see cref="World.RunFrame"/> runs, line by line. The enum's
/// members are the points where world systems run (lower <see cref="WorldSystem.Order"/> first);
/// the lines between them are behaviour callbacks. Everything runs on the main thread.
/// <list type="number">
/// <item>Input: the host's input source fills <see cref="World.Input"/>.</item>
/// <item><see cref="FrameStart"/>: posts to the main-thread dispatcher; stage requests (builders,
/// then the creation callbacks of what they built, then completion callbacks); UI pointer events.</item>
/// <item>Fixed steps, none to <see cref="Time.Clock.MaxFixedStepsPerFrame"/> of them, each:
/// pending <see cref="Behaviour.OnFirstFrame"/>, <see cref="Behaviour.OnFixedStep"/>, then
/// <see cref="FixedStep"/> (physics, then its trigger and contact callbacks).</item>
/// <item>Pending <see cref="Behaviour.OnFirstFrame"/>, then <see cref="Behaviour.OnFrame"/>.</item>
/// <item><see cref="AfterFrame"/>: timed sequences, then delayed calls by name.</item>
/// <item><see cref="Tweens"/>: tweens and their callbacks.</item>
/// <item><see cref="Animation"/>: animators (and their clip events), timelines, particles.</item>
/// <item>Pending <see cref="Behaviour.OnFirstFrame"/> (behaviours made since), then
/// <see cref="Behaviour.OnLateFrame"/>.</item>
/// <item><see cref="AfterLateFrame"/>.</item>
/// <item>Deferred destruction: what was destroyed this frame and delayed destroys now due —
/// <see cref="Behaviour.OnDisabled"/>, then <see cref="Behaviour.OnDestroyed"/>, parents first.</item>
/// <item><see cref="FrameEnd"/>: settings written, audio updated.</item>
/// <item>After <see cref="World.RunFrame"/> returns, the host presents the frame (the window renders
/// cameras, then their <see cref="Behaviour.OnImagePass"/>, then overlays); see
/// <see cref="Hosting.HostCore"/>.</item>
/// </list>
/// </summary>
public enum FramePhase
{
    /// <summary>After input, before any behaviour callback of the frame.</summary>
    FrameStart,

    /// <summary>In each fixed step, after <see cref="Behaviour.OnFixedStep"/>.</summary>
    FixedStep,

    /// <summary>After <see cref="Behaviour.OnFrame"/>.</summary>
    AfterFrame,

    /// <summary>After <see cref="AfterFrame"/>.</summary>
    Tweens,

    /// <summary>After <see cref="Tweens"/>, before <see cref="Behaviour.OnLateFrame"/>.</summary>
    Animation,

    /// <summary>After <see cref="Behaviour.OnLateFrame"/>, before deferred destruction.</summary>
    AfterLateFrame,

    /// <summary>After deferred destruction; the last thing before the host presents.</summary>
    FrameEnd,
}
