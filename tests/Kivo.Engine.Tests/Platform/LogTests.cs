using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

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
            Log.RemoveSink(broken);
        }
    }
}
