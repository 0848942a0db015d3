/*
 * Checks the queue that carries work from other threads to the main thread. Posted actions and
 * task continuations wait until the host steps a frame, and then run on the thread that called
 * Step, which here is the test's own. The host is created before each test, so
 * PlatformServices.Dispatcher is the one its steps drain.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Tests.Platform;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WorkPostedFromWorkerThreadsRunsOnTheMainThreadInPostingOrder()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Index, int Thread)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // A copy for each turn, because a lambda capturing the loop variable would see its
                // final value, 50, once the queue runs.
                var index = i;
                PlatformServices.Dispatcher.Post(() => ran.Add((index, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        worker.Join();
        // The worker has ended by now, so all 50 actions are queued; an empty list proves that
        // posting alone runs nothing.
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(Enumerable.Range(0, 50), ran.Select(r => r.Index));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void WorkPostedWhileTheQueueRunsWaitsForTheNextFrame()
    {
        var order = new List<string>();
        PlatformServices.Dispatcher.Post(() =>
        {
            order.Add("first");
            PlatformServices.Dispatcher.Post(() => order.Add("reposted"));
        });
        host.Step();
        // Were the reposted action run in the same pass, an action that reposts itself could keep
        // a frame from ever ending.
        Assert.Equal(["first"], order);
        host.Step();
        Assert.Equal(["first", "reposted"], order);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheRestStillRun()
    {
        using var log = new CapturingLogSink();
        var ran = false;
        PlatformServices.Dispatcher.Post(() => throw new InvalidOperationException("boom"));
        PlatformServices.Dispatcher.Post(() => ran = true);
        host.Step();
        Assert.True(ran);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void TaskContinuationsOnTheSchedulerRunOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var continuationThread = 0;
        var work = Task.Run(() => 42);
        // Multiplying by 0 leaves the thread id unchanged, yet reading Result makes the
        // continuation fail if the work did, and continuationThread then stays 0.
        var continuation = work.ContinueWith(t => continuationThread = Environment.CurrentManagedThreadId + 0 * t.Result,
            CancellationToken.None, TaskContinuationOptions.None, PlatformServices.Dispatcher.Scheduler);
        // The worker finishes on its own time; keep running frames (slowly) until it has.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The loop supplies the frames in which the continuation can run, and the deadline turns a
        // lost continuation into a failed assertion instead of a hang.
        while (!continuation.IsCompleted && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(continuation.IsCompleted);
        Assert.Equal(mainThread, continuationThread);
    }
}
