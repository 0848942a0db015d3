using System.Diagnostics.CodeAnalysis;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Tests.Support;

/// <summary>
/// A headless host whose data lives in one temporary folder that outlives restarts, so a test can
/// stop the game, change the disk under it and start it again over the same files.
/// </summary>
public sealed class RestartableHost : IDisposable
{
    private readonly Action<TempFolder>? afterStart;

    /// <param name="afterStart">Runs after each start, once the data folder is set: for seams the test swaps in.</param>
    public RestartableHost(Action<TempFolder>? afterStart = null)
    {
        this.afterStart = afterStart;
        Start();
    }

    public TempFolder Folder { get; } = new();

    /// <summary>The host of the latest start.</summary>
    public HeadlessHost Host { get; private set; }

    /// <summary>Starts a new host over the same folder; the previous one must have been disposed.</summary>
    [MemberNotNull(nameof(Host))]
    public HeadlessHost Start()
    {
        Host = new HeadlessHost();
        PlatformServices.DataDirectory = Folder.Path;
        afterStart?.Invoke(Folder);
        return Host;
    }

    public void Restart()
    {
        Host.Dispose();
        Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        Folder.Dispose();
    }
}
