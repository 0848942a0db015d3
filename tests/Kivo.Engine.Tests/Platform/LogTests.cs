/*
 * Checks that logging survives its own failures and keeps the details of an exception. One test
 * pairs a sink that throws with a capturing one while a component throws on each frame; the other
 * logs a nested exception and reads the single resulting message.
 */
using System.Reflection;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Platform;

public sealed class LogTests
{
    private sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    private sealed class Thrower : Behaviour
    {
        public int frames;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the test can tell that the component is still called on
            // later frames after it has failed.
            frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AFailingSinkDoesNotStopTheOthersOrTheFrame()
    {
        using var host = new HeadlessHost();
        var broken = new BrokenSink();
        using var log = new CapturingLogSink();
        Log.AddSink(broken);
        try
        {
            var thrower = new SceneObject(host.World, "thrower").AddComponent<Thrower>();
            host.Step(3);
            Assert.Equal(3, thrower.frames);
            Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m.Contains("boom")));
        }
        finally
        {
            // Sinks are registered on the static Log, so one left behind would go on throwing
            // during later tests.
            Log.RemoveSink(broken);
        }
    }

    [Fact]
    public void AnErrorNamesTheCausesAWrapperHides()
    {
        using var log = new CapturingLogSink();
        var cause = new IOException("disk full");

        Log.Error(new InvalidOperationException("Copying 'crate' failed", new TargetInvocationException(cause)), "copy");

        // The whole chain of three exceptions must arrive as one entry, not one per cause.
        var message = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("copy: InvalidOperationException: Copying 'crate' failed", message);
        Assert.Contains("TargetInvocationException", message);
        Assert.Contains("IOException: disk full", message);
    }
}
