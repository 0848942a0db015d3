namespace Kivo.Engine.Core;

public sealed partial class World
{
    private readonly List<Behaviour> deferredCreation = new();
    private Stages? stageManager;
    private Stage? deferringStage;

    /// <summary>Named stage builders and asynchronous stage loading and unloading.</summary>
    public Stages Stages => stageManager ??= GetSystem<Stages>();

    /// <summary>
    /// While a stage is built, behaviours added to its objects wait to be created until the
    /// builder has finished, so creation callbacks see the values the builder set, as they would
    /// in a loaded scene.
    /// </summary>
    internal void BeginDeferredCreation(Stage stage)
    {
        if (deferringStage is not null) throw new InvalidOperationException($"Stage '{deferringStage.Name}' is still being built");
        deferringStage = stage;
    }

    /// <summary>Creates, in the order they were added, the behaviours held back since <see cref="BeginDeferredCreation"/>.</summary>
    internal void EndDeferredCreation()
    {
        deferringStage = null;
        if (deferredCreation.Count == 0) return;
        var held = deferredCreation.ToArray();
        deferredCreation.Clear();
        foreach (var b in held)
            if (!b.created && !b.destroyed && b.owner is { ActiveInHierarchy: true }) AwakenBehaviour(b);
    }

    private bool TryDeferCreation(Behaviour b)
    {
        if (deferringStage is null || !ReferenceEquals(b.owner?.Stage, deferringStage)) return false;
        deferredCreation.Add(b);
        return true;
    }
}
