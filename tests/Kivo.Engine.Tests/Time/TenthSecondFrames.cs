using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Time;

/// <summary>A headless world of tenth-of-a-second frames, so timed calls fall on frames a test can name, with its log captured.</summary>
public abstract class TenthSecondFrames : IDisposable
{
    protected readonly HeadlessHost host = new(frameTime: 0.1f);
    protected readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
