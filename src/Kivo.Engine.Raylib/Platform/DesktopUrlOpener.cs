using System.ComponentModel;
using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Raylib.Platform;

/// <summary>
/// Opens http and https addresses in the player's browser, the way each system does it: on Linux
/// with xdg-open and on macOS with open, started directly with the address as their one argument
/// (never through a command shell); on Windows the address goes to the system's own handler for
/// web addresses (shell execute of the address itself, no command line). Anything else is refused.
/// </summary>
public sealed class DesktopUrlOpener(Func<ProcessStartInfo, Process?>? start = null, HostSystem? system = null) : IUrlOpener
{
    private readonly Func<ProcessStartInfo, Process?> start = start ?? Process.Start;
    private readonly HostSystem system = system ?? HostSystems.Current;

    /// <summary>The program given the address on Linux and macOS.</summary>
    public string Opener { get; init; } = (system ?? HostSystems.Current) == HostSystem.MacOS ? "open" : "xdg-open";

    public void Open(string url)
    {
        var uri = WebAddress.Require(url);
        var info = system == HostSystem.Windows
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(Opener) { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
        try
        {
            using var process = start(info);
        }
        catch (Win32Exception e)
        {
            Log.Error($"Cannot open {uri.AbsoluteUri}: '{info.FileName}' could not be started ({e.Message})");
        }
    }
}
