namespace Kivo.Engine.Animation;

/// <summary>
/// The shared description of an animator's state machine: named states with clips, named
/// triggers, and transitions on triggers (from one state or from any). Build it once and give it
/// to every animator of a kind; templates and their copies share it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> triggerIndex = new(StringComparer.Ordinal);
    private readonly List<string> triggers = new();
    private readonly List<AnimatorTransition> transitions = new();
    private (int From, int Trigger, int To)[]? compiled;

    public AnimatorController(string name = "Animator")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<string> Triggers => triggers;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, string? nextState = null, float blendIn = 0f)
    {
        if (!(blendIn >= 0f) || float.IsInfinity(blendIn)) throw new ArgumentOutOfRangeException(nameof(blendIn), $"Blend time of state '{name}' must be 0 or more, got {blendIn}");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name", nameof(name));
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"Animator '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(states.Count, name, clip, speed, nextState) { BlendIn = blendIn };
        stateIndex.Add(name, state.Index);
        states.Add(state);
        DefaultState ??= name;
        compiled = null;
        return state;
    }

    public int AddTrigger(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A trigger needs a name", nameof(name));
        if (triggerIndex.TryGetValue(name, out var i)) return i;
        triggerIndex.Add(name, triggers.Count);
        triggers.Add(name);
        return triggers.Count - 1;
    }

    /// <summary>Adds a transition; <paramref name="from"/> none means from any state (including the target itself, which restarts it).</summary>
    public void AddTransition(string? from, string trigger, string to)
    {
        AddTrigger(trigger);
        transitions.Add(new AnimatorTransition(from, trigger, to));
        compiled = null;
    }

    /// <summary>A state and a trigger of the same name that enters it from any state — the usual "Attack", "Hited", "Dead".</summary>
    public AnimatorState AddTriggeredState(string name, AnimationClip? clip, float speed = 1f, string? nextState = null, float blendIn = 0f)
    {
        var state = AddState(name, clip, speed, nextState, blendIn);
        AddTransition(null, name, name);
        return state;
    }

    public int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public int TriggerIndex(string name) => triggerIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Transitions as indices, checked once: every named state must exist.</summary>
    internal (int From, int Trigger, int To)[] Compiled()
    {
        if (compiled is not null) return compiled;
        var list = new (int, int, int)[transitions.Count];
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            var from = t.From is null ? -1 : StateIndex(t.From);
            if (t.From is not null && from < 0) throw new InvalidOperationException($"Animator '{Name}': transition from unknown state '{t.From}'");
            var to = StateIndex(t.To);
            if (to < 0) throw new InvalidOperationException($"Animator '{Name}': transition to unknown state '{t.To}'");
            list[i] = (from, TriggerIndex(t.Trigger), to);
        }
        foreach (var s in states)
        {
            s.NextIndex = s.NextState is null ? -1 : StateIndex(s.NextState);
            if (s.NextState is not null && s.NextIndex < 0) throw new InvalidOperationException($"Animator '{Name}': state '{s.Name}' goes on to unknown state '{s.NextState}'");
        }
        // Transitions from the current state win over those from any state.
        compiled = list.OrderBy(t => t.Item1 < 0 ? 1 : 0).ToArray();
        return compiled;
    }
}
