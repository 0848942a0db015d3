using Kivo.Engine.Core.Wiring;

namespace Kivo.Engine.Core;

/// <summary>
/// Loads and unloads stages by name. Builders are registered per world; <see cref="Load"/> and
/// <see cref="Unload(string)"/> return at once with a <see cref="StageOperation"/> that completes at
/// the start of a later frame (<see cref="FramePhase.FrameStart"/>), requests running in the order
/// they were made.
/// <para>A load builds the new stage first; behaviours added to its objects are created after the
/// builder returns (in the order they were added), so they see the builder's values. In
/// <see cref="StageLoadMode.Single"/> mode the other loaded stages, except the persistent one, are
/// then unloaded (their objects destroyed with their callbacks) before those creation callbacks
/// run, and the new stage becomes active. Then <see cref="Loaded"/> is raised and the operation
/// completes. A builder that throws leaves nothing behind: what it made is removed, no other stage
/// is touched, the error is logged and the operation fails. So does a builder that returns with a
/// <see cref="WiredAttribute"/> reference of the stage's components unset; the error names it.</para>
/// <para>An unknown name (or unloading a stage that is not loaded, or the persistent stage) is
/// logged as one error naming it, and the operation completes as failed on the same later frame.</para>
/// </summary>
public sealed class Stages : WorldSystem
{
    private static readonly FramePhase[] RunPhases = [FramePhase.FrameStart];

    private readonly Dictionary<string, Action<Stage>> builders = new(StringComparer.Ordinal);
    private readonly List<(StageOperation Operation, string? Error)> queued = new();
    private readonly List<(StageOperation Operation, string? Error)> running = new();

    public override IReadOnlyList<FramePhase> Phases => RunPhases;

    /// <summary>Raised when a stage has loaded and its objects have been created.</summary>
    public event Action<Stage>? Loaded;

    /// <summary>Raised when a stage has been unloaded (its objects are destroyed).</summary>
    public event Action<Stage>? Unloaded;

    /// <summary>The stage new root objects join.</summary>
    public Stage ActiveStage => World.ActiveStage;

    /// <summary>Names that can be loaded.</summary>
    public IReadOnlyCollection<string> RegisteredNames => builders.Keys;

    /// <summary>True while requests wait for the next frame.</summary>
    public bool IsBusy => queued.Count > 0;

    /// <summary>Registers the builder of a stage (it runs as an <see cref="IStageBuilder.Build"/> does). A name can be registered once per world.</summary>
    public void Register(string name, Action<Stage> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name == World.PersistentStageName) throw new ArgumentException($"'{name}' is reserved for the persistent stage", nameof(name));
        if (!builders.TryAdd(name, build)) throw new ArgumentException($"A stage builder named '{name}' is already registered", nameof(name));
    }

    public void Register(IStageBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Register(builder.Name, builder.Build);
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The first loaded stage with this name, or null.</summary>
    public Stage? Find(string name) => World.FindStage(name);

    public bool IsLoaded(string name) => World.FindStage(name) is not null;

    /// <summary>Starts loading the stage registered under <paramref name="name"/>.</summary>
    public StageOperation Load(string name, StageLoadMode mode = StageLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        var operation = new StageOperation(name, mode, isUnload: false);
        string? error = null;
        if (!builders.ContainsKey(name))
        {
            error = $"Cannot load stage '{name}': no builder is registered under that name" +
                (builders.Count == 0 ? " (none are registered)" : $" (registered: {string.Join(", ", builders.Keys.Order(StringComparer.Ordinal))})");
            Log.Error(error);
        }
        queued.Add((operation, error));
        return operation;
    }

    /// <summary>Starts unloading the first loaded stage named <paramref name="name"/>; its objects are destroyed.</summary>
    public StageOperation Unload(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var operation = new StageOperation(name, StageLoadMode.Single, isUnload: true);
        queued.Add((operation, null));
        return operation;
    }

    /// <summary>Makes a loaded stage the one new root objects join.</summary>
    public void SetActiveStage(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!stage.IsLoaded || !ReferenceEquals(stage.World, World)) throw new InvalidOperationException($"Stage '{stage.Name}' is not loaded in this world");
        if (ReferenceEquals(stage, World.PersistentStage)) throw new InvalidOperationException("The persistent stage cannot be the active stage");
        World.ActiveStage = stage;
    }

    /// <summary>Makes the loaded stage named <paramref name="name"/> active; false (and an error logged) if none is loaded.</summary>
    public bool SetActiveStage(string name)
    {
        var stage = World.FindStage(name);
        if (stage is null || ReferenceEquals(stage, World.PersistentStage))
        {
            Log.Error($"Cannot make stage '{name}' active: it is not loaded");
            return false;
        }
        World.ActiveStage = stage;
        return true;
    }

    /// <summary>Moves a root object to another loaded stage.</summary>
    public void MoveToStage(SceneObject obj, Stage stage) => World.MoveToStage(obj, stage);

    protected internal override void Run(FramePhase phase)
    {
        if (queued.Count == 0) return;
        // Requests made while these run (from callbacks) wait for the next frame.
        running.AddRange(queued);
        queued.Clear();
        try
        {
            foreach (var (operation, error) in running)
            {
                if (error is not null) operation.Complete(null, error, World);
                else if (operation.IsUnload) RunUnload(operation);
                else RunLoad(operation);
            }
        }
        finally
        {
            running.Clear();
        }
    }

    protected internal override void OnShutdown()
    {
        foreach (var (operation, _) in queued) operation.Complete(null, "The world shut down before the request ran", World);
        queued.Clear();
    }

    private void RunLoad(StageOperation operation)
    {
        if (!builders.TryGetValue(operation.Name, out var build))
        {
            Fail(operation, null, $"Cannot load stage '{operation.Name}': no builder is registered under that name");
            return;
        }
        var world = World;
        var previousActive = world.ActiveStage;
        var stage = world.CreateStage(operation.Name);
        world.ActiveStage = stage;
        world.BeginDeferredCreation(stage);
        try
        {
            build(stage);
            // Before anything is created: a builder that left a reference unset fails here, by name.
            StageWiring.Check(stage);
        }
        catch (Exception e)
        {
            DestroyRoots(stage);
            world.RemoveStage(stage);
            if (previousActive.IsLoaded) world.ActiveStage = previousActive;
            world.EndDeferredCreation();
            Fail(operation, null, $"Building stage '{operation.Name}' failed: {e.GetType().Name}: {e.Message}");
            return;
        }

        if (operation.Mode == StageLoadMode.Single)
        {
            foreach (var other in world.LoadedStages.ToArray())
                if (!ReferenceEquals(other, stage) && !ReferenceEquals(other, world.PersistentStage)) UnloadNow(other);
            world.ActiveStage = stage;
        }
        else
        {
            world.ActiveStage = previousActive.IsLoaded ? previousActive : stage;
        }
        world.EndDeferredCreation();
        Raise(Loaded, stage, "loaded");
        operation.Complete(stage, null, world);
    }

    private void RunUnload(StageOperation operation)
    {
        var stage = World.FindStage(operation.Name);
        if (stage is null || ReferenceEquals(stage, World.PersistentStage))
        {
            Fail(operation, null, stage is null
                ? $"Cannot unload stage '{operation.Name}': it is not loaded"
                : "Cannot unload the persistent stage");
            return;
        }
        UnloadNow(stage);
        operation.Complete(stage, null, World);
    }

    private void UnloadNow(Stage stage)
    {
        DestroyRoots(stage);
        World.RemoveStage(stage);
        Raise(Unloaded, stage, "unloaded");
    }

    private void DestroyRoots(Stage stage)
    {
        foreach (var root in stage.Roots.ToArray()) World.DestroyImmediate(root);
    }

    private void Fail(StageOperation operation, Stage? stage, string error)
    {
        Log.Error(error);
        operation.Complete(stage, error, World);
    }

    private void Raise(Action<Stage>? handlers, Stage stage, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Stage>)handler)(stage);
            }
            catch (Exception e)
            {
                World.ExceptionHandler(e, $"handler of stage '{stage.Name}' {what}");
            }
        }
    }
}
