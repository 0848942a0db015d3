using System.Collections.Concurrent;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// Hands work from worker threads to the main thread: any thread posts an action; the platform
/// system runs the queue at the start of each frame, in posting order. Work posted while the
/// queue runs waits for the next frame, so a self-reposting action cannot stall a frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId = -1;

    public MainThreadDispatcher() => Scheduler = new MainThreadTaskScheduler(this);

    /// <summary>A task scheduler whose tasks run on the main thread, e.g. for <c>ContinueWith</c>.</summary>
    public TaskScheduler Scheduler { get; }

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => queue.Count;

    /// <summary>True on the thread that runs the queue (false until it first ran).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; a throwing action is logged and the rest still run.</summary>
    public int RunPending()
    {
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        var n = queue.Count;
        var ran = 0;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error(e, "Main-thread action posted from a worker thread");
            }
            ran++;
        }
        return ran;
    }

    /// <summary>Drops everything queued (between runs).</summary>
    public void Clear() => queue.Clear();

    private sealed class MainThreadTaskScheduler(MainThreadDispatcher owner) : TaskScheduler
    {
        protected override void QueueTask(Task task) => owner.Post(() => TryExecuteTask(task));

        protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
            !taskWasPreviouslyQueued && owner.IsMainThread && TryExecuteTask(task);

        protected override IEnumerable<Task> GetScheduledTasks() => [];
    }
}
