using Kivo.Engine.Time;

namespace Kivo.Engine.Core;

/// <summary>
/// A stage load or unload in progress. It completes at the start of a later frame, successfully
/// or not; a failed operation carries the reason and never leaves a caller waiting.
/// </summary>
public sealed class StageOperation : IWaitCondition
{
    private List<Action<StageOperation>>? callbacks;

    internal StageOperation(string name, StageLoadMode mode, bool isUnload)
    {
        Name = name;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string Name { get; }

    public StageLoadMode Mode { get; }

    public bool IsUnload { get; }

    public bool IsDone { get; private set; }

    /// <summary>A timed sequence can yield the operation to wait for it.</summary>
    bool IWaitCondition.KeepWaiting => !IsDone;

    public bool Succeeded { get; private set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The stage loaded or unloaded; null when the operation failed before it had one.</summary>
    public Stage? Stage { get; private set; }

    /// <summary>Runs <paramref name="callback"/> when the operation completes, or at once if it already has.</summary>
    public void OnCompleted(Action<StageOperation> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsDone)
        {
            callback(this);
            return;
        }
        (callbacks ??= new()).Add(callback);
    }

    internal void Complete(Stage? stage, string? error, World world)
    {
        if (IsDone) return;
        IsDone = true;
        Stage = stage;
        Error = error;
        Succeeded = error is null;
        if (callbacks is null) return;
        foreach (var callback in callbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                world.ExceptionHandler(e, $"completion callback of stage {(IsUnload ? "unload" : "load")} '{Name}'");
            }
        }
        callbacks = null;
    }

    public override string ToString() => $"{(IsUnload ? "unload" : "load")} '{Name}'" + (IsDone ? Succeeded ? " (done)" : $" (failed: {Error})" : " (pending)");
}
