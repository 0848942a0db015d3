using Kivo.Engine.Input;
using Kivo.Engine.Time;

namespace Kivo.Engine.Core;

/// <summary>
/// Everything that is alive in one run: objects by stage, the clock, the random source, input
/// and the engine subsystems. A host owns a world and drives <see cref="RunFrame"/>.
/// </summary>
public sealed partial class World
{
    public const string DefaultStageName = "Main";
    public const string PersistentStageName = "Persistent";

    private static readonly HostLocal<World?> current = new(static () => null);

    private readonly UpdateList frameList = new(b => ref b.frameSlot);
    private readonly UpdateList fixedList = new(b => ref b.fixedSlot);
    private readonly UpdateList lateList = new(b => ref b.lateSlot);
    private readonly List<Behaviour> pendingFirstFrame = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(float Due, SceneObject Target)> delayedDestroys = new();
    private readonly List<Stage> stages = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private readonly List<WorldSystem>[] systemsByPhase;
    private readonly List<Behaviour> scratch = new();
    private int liveObjects;
    private List<WorldSystem>? runningSystems;
    private int runningSystemIndex;
    private bool shutDown;

    public World(int seed = 1)
    {
        Random = new RandomSource(seed);
        Outside = new Outside(this);
        systemsByPhase = new List<WorldSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systemsByPhase.Length; i++) systemsByPhase[i] = new List<WorldSystem>();
        ActiveStage = CreateStage(DefaultStageName);
        PersistentStage = CreateStage(PersistentStageName);
    }

    /// <summary>The world the running host drives (per host, see <see cref="HostScope"/>); set by the host, used where code has no object at hand.</summary>
    public static World? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public Clock Clock { get; } = new();

    public RandomSource Random { get; }

    /// <summary>Everything the run reads from outside its simulation: wall clock, results of outside work, input (see <see cref="Core.Outside"/>).</summary>
    public Outside Outside { get; }

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    /// <summary>The stage new root objects join.</summary>
    public Stage ActiveStage { get; set; }

    /// <summary>Holds objects that survive stage changes.</summary>
    public Stage PersistentStage { get; }

    public IReadOnlyList<Stage> LoadedStages => stages;

    /// <summary>Number of objects made and not yet destroyed.</summary>
    public int LiveObjectCount => liveObjects;

    /// <summary>Goes up whenever a transform changes parent, so systems that keep hierarchy depths know to look again.</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>Goes up whenever an object changes layer, so systems that cache layers know to look again.</summary>
    internal int LayerVersion { get; set; }

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Raised once when something asks the application to quit.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Raised after the behaviours have been told the application paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Where an exception escaping a callback is reported (default: the log).</summary>
    public Action<Exception, string> ExceptionHandler { get; set; } = (e, where) => Log.Error(e, where);

    public Stage CreateStage(string name)
    {
        var stage = new Stage(this, name);
        stages.Add(stage);
        return stage;
    }

    internal void RemoveStage(Stage stage)
    {
        stages.Remove(stage);
        stage.IsLoaded = false;
        if (ReferenceEquals(ActiveStage, stage)) ActiveStage = stages.FirstOrDefault(s => !ReferenceEquals(s, PersistentStage)) ?? CreateStage(DefaultStageName);
    }

    public Stage? FindStage(string name) => stages.FirstOrDefault(s => s.Name == name);

    /// <summary>Moves a root object into the persistent stage so it survives stage changes.</summary>
    public void KeepAcrossStages(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (ReferenceEquals(root.Stage, PersistentStage)) return;
        root.Stage?.RemoveRoot(root);
        PersistentStage.AddRoot(root);
    }

    /// <summary>Moves a root object to another stage.</summary>
    public void MoveToStage(SceneObject obj, Stage stage)
    {
        if (obj.Transform.Parent is not null) throw new InvalidOperationException($"Only root objects can move between stages; '{obj.Name}' has a parent");
        if (!stage.IsLoaded) throw new InvalidOperationException($"Stage '{stage.Name}' is not loaded");
        obj.Stage?.RemoveRoot(obj);
        stage.AddRoot(obj);
    }

    /// <summary>The world's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new() =>
        systemsByType.TryGetValue(typeof(T), out var existing) ? (T)existing : AddSystem<T>();

    // Apart from the look-up: the lambda below captures the new system, and a method holding it
    // would allocate that capture on every call, also when the system already exists.
    private T AddSystem<T>() where T : WorldSystem, new()
    {
        var system = new T { World = this };
        systemsByType.Add(typeof(T), system);
        foreach (var phase in system.Phases)
        {
            var list = systemsByPhase[(int)phase];
            var at = list.FindIndex(s => s.Order > system.Order);
            if (at < 0) list.Add(system);
            else list.Insert(at, system);
            // Made during this phase's pass ahead of the running system: it waits for the next
            // pass, and the running one is not run a second time.
            if (ReferenceEquals(list, runningSystems) && at >= 0 && at <= runningSystemIndex) runningSystemIndex++;
        }
        system.OnAttached();
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : WorldSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            system = (T)s;
            return true;
        }
        system = null!;
        return false;
    }

    /// <summary>
    /// Runs one frame in the order stated line by line on <see cref="FramePhase"/>: input, frame
    /// start, fixed steps (each with its pending first-frame callbacks), the frame callbacks, after
    /// frame, tweens, animation, the late-frame callbacks, after late frame, deferred destruction,
    /// frame end. Rendering is the host's, after this returns.
    /// </summary>
    public void RunFrame(float deltaTime, double realDeltaTime)
    {
        if (shutDown) throw new InvalidOperationException("The world has shut down");
        var previous = current.Value;
        current.Value = this;
        try
        {
            Clock.BeginFrame(deltaTime, realDeltaTime);
            Outside.PollInput(InputSource, Input);
            RunSystems(FramePhase.FrameStart);
            RunFixedSteps();
            RunPendingFirstFrames();
            Walk(frameList, Callback.Frame);
            RunSystems(FramePhase.AfterFrame);
            RunSystems(FramePhase.Tweens);
            RunSystems(FramePhase.Animation);
            RunPendingFirstFrames();
            Walk(lateList, Callback.LateFrame);
            RunSystems(FramePhase.AfterLateFrame);
            RunDestruction();
            RunSystems(FramePhase.FrameEnd);
        }
        finally
        {
            current.Value = previous ?? this;
        }
    }

    private void RunFixedSteps()
    {
        var clock = Clock;
        var steps = 0;
        while (clock.FixedAccumulator >= clock.FixedStep - 1e-6f)
        {
            if (steps == clock.MaxFixedStepsPerFrame)
            {
                // Budget spent: drop the backlog rather than spiral.
                clock.FixedAccumulator = 0f;
                break;
            }
            clock.FixedAccumulator -= clock.FixedStep;
            clock.InFixedStep = true;
            try
            {
                RunPendingFirstFrames();
                Walk(fixedList, Callback.FixedStep);
                RunSystems(FramePhase.FixedStep);
                clock.AdvanceFixed();
            }
            finally
            {
                clock.InFixedStep = false;
            }
            steps++;
        }
        if (clock.FixedAccumulator < 0f) clock.FixedAccumulator = 0f;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systemsByPhase[(int)phase];
        runningSystems = list;
        try
        {
            for (runningSystemIndex = 0; runningSystemIndex < list.Count; runningSystemIndex++)
            {
                var system = list[runningSystemIndex];
                try
                {
                    system.Run(phase);
                }
                catch (Exception e)
                {
                    ExceptionHandler(e, $"{system.GetType().Name} during {phase}");
                }
            }
        }
        finally
        {
            runningSystems = null;
        }
    }

    private enum Callback
    {
        Frame,
        FixedStep,
        LateFrame,
    }

    private void Walk(UpdateList list, Callback which)
    {
        var n = list.BeginWalk();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null || !b.started || !b.live) continue;
                try
                {
                    switch (which)
                    {
                        case Callback.Frame: b.OnFrame(); break;
                        case Callback.FixedStep: b.OnFixedStep(); break;
                        default: b.OnLateFrame(); break;
                    }
                }
                catch (Exception e)
                {
                    ReportCallbackError(e, b, which.ToString());
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private void RunPendingFirstFrames()
    {
        if (pendingFirstFrame.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(pendingFirstFrame);
        pendingFirstFrame.Clear();
        foreach (var b in scratch)
        {
            b.queuedFirstFrame = false;
            if (b.started || !b.live || b.destroyed) continue;
            b.started = true;
            Guarded(b, static x => x.OnFirstFrame(), nameof(Behaviour.OnFirstFrame));
        }
        scratch.Clear();
    }

    internal void ReportCallbackError(Exception e, Behaviour b, string callback) =>
        ExceptionHandler(e, $"{b.GetType().Name}.{callback} on '{b.Name}'");

    /// <summary>Runs a callback of a behaviour, logging rather than letting a throw escape.</summary>
    internal void Guarded(Behaviour b, Action<Behaviour> call, string callback)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportCallbackError(e, b, callback);
        }
    }

    internal void AwakenBehaviour(Behaviour b)
    {
        if (b.created || b.destroyed) return;
        if (TryDeferCreation(b)) return;
        b.created = true;
        Guarded(b, static x => x.OnCreated(), nameof(Behaviour.OnCreated));
        if (!b.destroyed && b.Enabled && b.owner is not null && b.owner.ActiveInHierarchy && !b.live) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.live || b.destroyed || !b.created) return;
        b.live = true;
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasFrame) frameList.Add(b);
        if (info.HasFixedStep) fixedList.Add(b);
        if (info.HasLateFrame) lateList.Add(b);
        if (!b.started && !b.queuedFirstFrame)
        {
            b.queuedFirstFrame = true;
            pendingFirstFrame.Add(b);
        }
        Guarded(b, static x => x.OnEnabled(), nameof(Behaviour.OnEnabled));
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.live) return;
        b.live = false;
        frameList.Remove(b);
        fixedList.Remove(b);
        lateList.Remove(b);
        Guarded(b, static x => x.OnDisabled(), nameof(Behaviour.OnDisabled));
    }

    internal void ObjectCreated() => liveObjects++;

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.destroyed || obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }
        delayedDestroys.Add((Clock.ScaledTime + delaySeconds, obj));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException($"The Transform of '{component.Name}' cannot be destroyed on its own; destroy the object");
        if (component.destroyed || component.pendingDestroy) return;
        component.pendingDestroy = true;
        destroyQueue.Add(component);
    }

    /// <summary>Destroys at once, running the disable and destroyed callbacks now. For tools and teardown.</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyObjectNow(obj);

    private void RunDestruction()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Clock.ScaledTime;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due > now + 1e-6f) continue;
                Destroy(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // Destroyed callbacks may destroy more; those go this frame too.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null) return;
        if (c is Behaviour b)
        {
            if (b.live) DisableBehaviour(b);
            if (b.created) Guarded(b, static x => x.OnDestroyed(), nameof(Behaviour.OnDestroyed));
        }
        c.destroyed = true;
        c.owner.Detach(c);
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        obj.pendingDestroy = true;
        DisableSubtree(obj);
        DestroySubtree(obj);
        var root = obj.Transform.Parent is null;
        obj.Transform.DetachForDestroy();
        if (root) obj.Stage?.RemoveRoot(obj);
    }

    private void DisableSubtree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.MarkInactiveForDestroy();
            var components = obj.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { live: true } b) DisableBehaviour(b);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DisableSubtree(children[i].SceneObject);
    }

    private void DestroySubtree(SceneObject obj)
    {
        if (obj.destroyed) return;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour { created: true, destroyed: false } b) Guarded(b, static x => x.OnDestroyed(), nameof(Behaviour.OnDestroyed));
        }
        foreach (var c in components) c.destroyed = true;
        obj.destroyed = true;
        liveObjects--;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
    }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Tells every live behaviour the application paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveBehaviour(b => Guarded(b, x => x.OnPaused(paused), nameof(Behaviour.OnPaused)));
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Quit callbacks, then every object destroyed with its callbacks, then systems released.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        var previous = current.Value;
        current.Value = this;
        try
        {
            ForEachLiveBehaviour(b => Guarded(b, static x => x.OnQuitting(), nameof(Behaviour.OnQuitting)));
            DestroyAllForShutdown();
            // A system's shutdown (or a callback it runs) may make another system; that one is shut down too.
            var finished = new HashSet<WorldSystem>();
            for (var pending = systemsByType.Values.ToArray(); pending.Length > 0; pending = systemsByType.Values.Where(s => !finished.Contains(s)).ToArray())
            {
                foreach (var system in pending)
                {
                    finished.Add(system);
                    try
                    {
                        system.OnShutdown();
                    }
                    catch (Exception e)
                    {
                        ExceptionHandler(e, $"{system.GetType().Name} shutdown");
                    }
                }
            }
        }
        finally
        {
            shutDown = true;
            current.Value = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    /// <summary>
    /// Destroys every object, again for those that destroyed callbacks make (remains, effects), so
    /// each one gets its callbacks; a callback that keeps making objects is cut off and logged.
    /// </summary>
    private void DestroyAllForShutdown()
    {
        const int MaxPasses = 10;
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            var roots = stages.SelectMany(s => s.Roots).Where(r => !r.destroyed).ToArray();
            if (roots.Length == 0) return;
            foreach (var root in roots) DestroyObjectNow(root);
        }
        var left = stages.Sum(s => s.Roots.Count(r => !r.destroyed));
        if (left > 0) Log.Warning($"Shutdown: destroyed callbacks kept making objects; {left} left after {MaxPasses} passes");
    }

    private void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        var all = new List<Behaviour>();
        foreach (var stage in stages)
            foreach (var root in stage.Roots)
                root.GetComponentsInChildren(all, includeInactive: false);
        foreach (var b in all)
            if (b.live) action(b);
    }

    /// <summary>The first component of type T on any object of any loaded stage.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var stage in stages)
            foreach (var root in stage.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every component of type T on the loaded stages.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var stage in stages)
            foreach (var root in stage.Roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first object with this name on the loaded stages (roots and descendants).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var stage in stages)
            foreach (var root in stage.Roots)
            {
                if (root.Name == name) return root;
                var t = root.Transform.FindDeep(name);
                if (t is not null) return t.SceneObject;
            }
        return null;
    }
}
