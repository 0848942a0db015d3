using System.ComponentModel;
using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>
/// Opens http and https addresses with the desktop's opener (xdg-open), started directly with
/// the address as its one argument, never through a shell. Anything else is refused.
/// </summary>
public sealed class DesktopUrlOpener(Func<ProcessStartInfo, Process?>? start = null) : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> start = start ?? Process.Start;

    public string Opener { get; init; } = "xdg-open";

    public void Open(string url)
    {
        var uri = WebAddress.Require(url);
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = start(info);
        }
        catch (Win32Exception e)
        {
            Log.Error($"Cannot open {uri.AbsoluteUri}: '{Opener}' could not be started ({e.Message})");
        }
    }
}
