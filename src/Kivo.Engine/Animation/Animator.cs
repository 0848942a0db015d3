using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.Animation;

/// <summary>
/// Plays the state machine of an <see cref="AnimatorController"/> on this object's tree: fire a
/// trigger and the matching transition starts the target state's clip from its beginning; clip
/// events call an operation by name on this object's components as the clip passes their time
/// (once per pass, so once per loop). A disabled animator leaves the pose where it was.
/// Bone paths are resolved against this object the first time they are needed, so a template
/// copy animates its own bones.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    private AnimatorController? controller;
    [RuntimeState] private int state = -1;
    [RuntimeState] private float time;
    [RuntimeState] private float previousTime;
    [RuntimeState] private bool[] pending = [];
    [RuntimeState] private Transform?[][] bones = [];
    [RuntimeState] private Vector3[][] restAngles = [];
    [RuntimeState] private BonePose[][] blendFrom = [];
    [RuntimeState] private float blendTime;
    [RuntimeState] private float blendDuration;
    [RuntimeState] private SceneObject? resolvedFor;
    [RuntimeState] private AnimatorController? resolvedController;
    [RuntimeState] private HashSet<string>? warned;
    [RuntimeState] private int animationSlot = -1;

    int IAnimated.AnimationSlot
    {
        get => animationSlot;
        set => animationSlot = value;
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            state = -1;
            pending = [];
            resolvedFor = null;
        }
    }

    /// <summary>Multiplies every state's speed; 0 freezes the animation where it is.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Use real time instead of scaled frame time.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised after each clip event has been delivered (for tools and tests).</summary>
    public event Action<Animator, ClipEvent>? EventFired;

    public string? CurrentStateName => EnsureState() ? controller!.States[state].Name : null;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => time;

    /// <summary>Time in the current state as a share of its clip's length (grows past 1 only for clips that hold).</summary>
    public float NormalizedTime
    {
        get
        {
            if (!EnsureState()) return 0f;
            var len = controller!.States[state].Clip?.Length ?? 0f;
            return len > 0f ? time / len : 1f;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name)
    {
        if (controller is null)
        {
            WarnOnce($"Animator on '{Name}' has no controller; trigger '{name}' ignored");
            return;
        }
        var i = controller.TriggerIndex(name);
        if (i < 0)
        {
            WarnOnce($"Animator '{controller.Name}' on '{Name}' has no trigger '{name}'");
            return;
        }
        if (pending.Length != controller.Triggers.Count) Array.Resize(ref pending, controller.Triggers.Count);
        pending[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = controller?.TriggerIndex(name) ?? -1;
        if (i >= 0 && i < pending.Length) pending[i] = false;
    }

    public bool IsTriggerSet(string name)
    {
        var i = controller?.TriggerIndex(name) ?? -1;
        return i >= 0 && i < pending.Length && pending[i];
    }

    /// <summary>Jumps to a state at once, at a share of its clip, and applies its pose.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (controller is null) throw new InvalidOperationException($"Animator on '{Name}' has no controller");
        var i = controller.StateIndex(stateName);
        if (i < 0) throw new ArgumentException($"Animator '{controller.Name}' has no state '{stateName}'", nameof(stateName));
        Enter(i, blend: false);
        var len = controller.States[i].Clip?.Length ?? 0f;
        time = normalizedTime * len;
        previousTime = time > 0f ? time : -1f;
        ApplyPose();
    }

    /// <summary>Advances by <paramref name="seconds"/> now, as a frame would (for tools and tests).</summary>
    public void Step(float seconds) => Advance(seconds, seconds);

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime, unscaledDeltaTime);

    private void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!EnsureState()) return;
        ConsumeTriggers();
        var s = controller!.States[state];
        var clip = s.Clip;
        var dt = (UnscaledTime ? unscaledDeltaTime : deltaTime) * Speed * s.Speed;
        var len = clip?.Length ?? 0f;
        var entered = state;
        time += dt;
        blendTime += MathF.Abs(dt);
        if (clip is not null) FireEvents(clip, len);
        if (!IsAlive || state != entered) return; // an event destroyed us or changed the state
        if (len <= 0f || time >= len)
        {
            if (clip is not null && clip.Loop && len > 0f)
            {
                time = MathEx.Repeat(time, len);
                previousTime = time;
            }
            else
            {
                time = MathF.Max(len, 0f);
                if (s.NextIndex >= 0 && (s.NextIndex != state || len > 0f))
                {
                    ApplyPose();
                    Enter(s.NextIndex);
                }
            }
        }
        ApplyPose();
    }

    private void FireEvents(AnimationClip clip, float len)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            previousTime = time;
            return;
        }
        // Walk every pass of the clip this frame covered; for a looping clip that can be several.
        var from = previousTime;
        var to = time;
        var passes = 0;
        var enabledAtStart = Enabled;
        while (true)
        {
            var end = clip.Loop && len > 0f ? MathF.Min(to, len) : to;
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time > from && e.Time <= end || e.Time == 0f && from < 0f)
                {
                    Deliver(e);
                    if (!IsAlive || enabledAtStart && !Enabled) return;
                }
            }
            if (!clip.Loop || len <= 0f || to < len || ++passes > 1000) break;
            to -= len;
            from = -1f; // the new pass includes its start, so events at 0 fire on every loop
        }
        previousTime = time;
    }

    private void Deliver(ClipEvent e)
    {
        // The call logs a throwing receiver itself and goes on with the others.
        if (SceneObject.CallOperation(e.Operation, e.Argument) == 0)
            WarnOnce($"Animation event '{e.Operation}' on '{Name}' has no receiver");
        EventFired?.Invoke(this, e);
    }

    private void ConsumeTriggers()
    {
        if (pending.Length == 0) return;
        var transitions = controller!.Compiled();
        for (var i = 0; i < transitions.Length; i++)
        {
            var (from, trigger, to) = transitions[i];
            if (trigger >= pending.Length || !pending[trigger]) continue;
            if (from >= 0 && from != state) continue;
            pending[trigger] = false;
            Enter(to);
            return;
        }
    }

    private void Enter(int index, bool blend = true)
    {
        state = index;
        time = 0f;
        previousTime = -1f;
        blendTime = 0f;
        blendDuration = 0f;
        var s = controller!.States[index];
        if (!blend || s.BlendIn <= 0f || s.Clip is null) return;
        ResolveBones();
        ClipPose.Capture(bones[index], blendFrom[index]);
        blendDuration = s.BlendIn;
    }

    private bool EnsureState()
    {
        if (controller is null || controller.States.Count == 0) return false;
        // Sized before the first trigger, so firing one later never allocates.
        if (pending.Length != controller.Triggers.Count) Array.Resize(ref pending, controller.Triggers.Count);
        if (state >= 0 && state < controller.States.Count) return true;
        controller.Compiled();
        var start = controller.DefaultState is null ? 0 : controller.StateIndex(controller.DefaultState);
        Enter(start < 0 ? 0 : start, blend: false);
        return true;
    }

    private void ApplyPose()
    {
        if (!EnsureState()) return;
        var s = controller!.States[state];
        var clip = s.Clip;
        if (clip is null) return;
        ResolveBones();
        var weight = blendDuration > 0f ? MathEx.Clamp01(blendTime / blendDuration) : 1f;
        ClipPose.Apply(clip, bones[state], restAngles[state], time, blendFrom[state], weight);
    }

    private void ResolveBones()
    {
        var owner = SceneObject;
        if (ReferenceEquals(resolvedFor, owner) && ReferenceEquals(resolvedController, controller) && bones.Length == controller!.States.Count) return;
        var states = controller!.States;
        var result = new Transform?[states.Count][];
        var rest = new Vector3[states.Count][];
        var from = new BonePose[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks;
            var row = new Transform?[tracks?.Count ?? 0];
            for (var i = 0; i < row.Length; i++)
            {
                var path = tracks![i].Path;
                row[i] = path.Length == 0 ? owner.Transform : owner.Transform.Find(path);
                if (row[i] is null) WarnOnce($"Animator on '{Name}': clip '{states[s].Clip!.Name}' animates missing bone '{path}'");
            }
            result[s] = row;
            rest[s] = ClipPose.RestAngles(row);
            from[s] = new BonePose[row.Length];
        }
        bones = result;
        restAngles = rest;
        blendFrom = from;
        resolvedFor = owner;
        resolvedController = controller;
    }

    private void WarnOnce(string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(message)) Log.Warning(message);
    }

    protected internal override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);
}
