/*
 * Exercises the run loop, stop requests, signal handling and shutdown through the headless host. A
 * stop request is only stored at first; the loop picks it up during a step, sets StopReason and
 * refuses further frames, and disposing the host shuts the world down. The signal tests call
 * HostSignals directly with hand-made contexts and a replacement exit action, so the test process
 * is not ended.
 */
using System.Runtime.InteropServices;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Hosting;

/// <summary>The frame loop, stop and shutdown every host shares, seen through the headless host.</summary>
// Counts the game-statics resets every new host makes, which other tests' hosts would add to.
[Collection(ProcessWide.Name)]
public sealed class HostCoreTests
{
    private sealed class Ender : Behaviour
    {
        public int EndAtFrame { get; set; }

        public Action? End { get; set; }

        public int Quitting { get; private set; }

        public int Frames { get; private set; }

        protected internal override void OnFrame()
        {
            // The count goes up first, so with EndAtFrame 4 the action fires inside the fourth
            // frame, which still completes.
            if (++Frames == EndAtFrame) End?.Invoke();
        }

        protected internal override void OnQuitting() => Quitting++;
    }

    /// <summary>
    /// A null reason marks the case that no one stops, where the run goes on to its frame limit.
    /// </summary>
    public static TheoryData<string, string?> Endings => new()
    {
        { "frame limit", null },
        { "world quits", HostCore.QuitReason },
        { "stop requested from another thread", "SIGTERM" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void ARunEndsAfterTheFrameThatEndedItAndShutsDownOnceWhateverEndedIt(string ending, string? reason)
    {
        Ender ender;
        World world;
        using (var host = new HeadlessHost())
        {
            world = host.World;
            Assert.Same(world, World.Current);
            ender = new SceneObject(world, "Ender").AddComponent<Ender>();
            ender.EndAtFrame = 4;
            ender.End = ending switch
            {
                "world quits" => () => world.Quit(),
                "stop requested from another thread" => () => Task.Run(() => host.RequestStop("SIGTERM")).Wait(),
                _ => null,
            };
            host.Run(maxFrames: 10);

            Assert.Equal(reason is null ? 10 : 4, host.FramesRun);
            Assert.Equal(reason, host.StopReason);
            if (reason is not null)
            {
                // After a stop, single and repeated steps do nothing and the frame count stays at
                // 4.
                Assert.False(host.Step());
                host.Step(3);
                Assert.Equal(4, host.FramesRun);
            }
            // The run ending does not announce quitting; disposing the host at the end of this
            // block does, once.
            Assert.Equal(0, ender.Quitting);
        }
        Assert.Equal(1, ender.Quitting);
        Assert.Null(World.Current);
        // A world that was shut down refuses to run frames.
        Assert.Throws<InvalidOperationException>(() => world.RunFrame(0.1f, 0.1));
    }

    [Fact]
    public void TheFirstStopRequestIsTheOneReported()
    {
        using var host = new HeadlessHost();
        Assert.False(host.StopRequested);
        host.RequestStop("SIGINT");
        host.RequestStop("SIGTERM");
        Assert.True(host.StopRequested);
        Assert.Null(host.StopReason); // not seen by the loop yet
        // The pending request is seen before a frame runs, so the count stays 0. The later SIGTERM
        // does not replace the first reason.
        Assert.False(host.Step());
        Assert.Equal("SIGINT", host.StopReason);
        Assert.Equal(0, host.FramesRun);
        Assert.Throws<ArgumentException>(() => host.RequestStop(" "));
    }

    [Fact]
    public void ANewHostResetsProcessWideStateBeforeItsWorldIsMade()
    {
        var resets = 0;
        void Reset() => resets++;
        // Registered before either host exists, so the counter moves once per host.
        StaticState.Register(Reset);
        using (new HeadlessHost())
            Assert.Equal(1, resets);
        using var second = new HeadlessHost();
        Assert.Equal(2, resets);
        Assert.Same(second.World, World.Current);
    }

    [Fact]
    public void TheFirstStopSignalAsksForAStopAndCancelsTerminationASecondOneDoesNot()
    {
        using var host = new HeadlessHost();
        var first = new PosixSignalContext(PosixSignal.SIGHUP);
        HostSignals.OnSignal(host, first);
        // Cancel keeps the runtime from ending the process, which leaves the loop time to stop in
        // order.
        Assert.True(first.Cancel);
        Assert.False(host.Step());
        Assert.Equal("SIGHUP", host.StopReason);

        var second = new PosixSignalContext(PosixSignal.SIGINT);
        HostSignals.OnSignal(host, second);
        // Left uncancelled, the second signal has its default effect, so a user can still force an
        // end. The reported reason stays the first.
        Assert.False(second.Cancel);
        Assert.Equal("SIGHUP", host.StopReason);
    }

    [Fact]
    public async Task AStopSignalEndsTheProcessWhenTheFrameUnderWayNeverEndsButNotOnceTheLoopHasSeenIt()
    {
        using var stuck = new HeadlessHost();
        stuck.RequestStop("SIGTERM");
        var exited = new TaskCompletionSource<int>();
        HostSignals.Watch(stuck, PosixSignal.SIGTERM, TimeSpan.FromMilliseconds(50), code => exited.TrySetResult(code));
        // The host is not stepped, so the request stays unseen past the 50 ms and the exit action
        // is called with 143, which is 128 plus SIGTERM's number 15.
        Assert.Equal(143, await exited.Task.WaitAsync(TimeSpan.FromSeconds(30)));

        using var running = new HeadlessHost();
        running.RequestStop("SIGINT");
        var ended = false;
        HostSignals.Watch(running, PosixSignal.SIGINT, TimeSpan.FromMilliseconds(50), _ => ended = true);
        Assert.False(running.Step()); // the loop sees the stop at the end of its frame
        // Well past the 50 ms limit, so a watch that ignored the loop's progress would have fired
        // by now.
        await Task.Delay(300);
        Assert.False(ended);
    }
}
