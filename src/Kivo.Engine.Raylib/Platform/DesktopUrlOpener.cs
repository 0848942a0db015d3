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
/// A machine with no web browser is a normal desktop, not a fault of the game: when the opener is
/// missing or finds no browser to hand the address to, that is said as a warning, once the opener
/// has answered. What the opener and the browser print goes to the log, not over the game's console.
/// </summary>
public sealed class DesktopUrlOpener(Func<ProcessStartInfo, Process?>? start = null, HostSystem? system = null) : IUrlOpener
{
    /// <summary>xdg-open's answer when no tool (no web browser) could be found for the address.</summary>
    public const int NoToolFound = 3;

    private readonly Func<ProcessStartInfo, Process?> start = start ?? Process.Start;
    private readonly HostSystem system = system ?? HostSystems.Current;

    /// <summary>The program given the address on Linux and macOS.</summary>
    public string Opener { get; init; } = (system ?? HostSystems.Current) == HostSystem.MacOS ? "open" : "xdg-open";

    public void Open(string url)
    {
        var uri = WebAddress.Require(url);
        var shell = system == HostSystem.Windows;
        var info = shell
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, ArgumentList = { uri.AbsoluteUri } };
        Process? process;
        try
        {
            process = start(info);
        }
        catch (Win32Exception e)
        {
            Log.Warning($"{NoBrowser(uri)} ('{info.FileName}' could not be started: {e.Message})");
            return;
        }
        if (process is null) return;
        // The system's own handler gives nothing to wait for.
        if (shell) process.Dispose();
        else Watch(process, uri);
    }

    /// <summary>"Cannot open https://…: no web browser was found".</summary>
    public static string NoBrowser(Uri uri) => $"Cannot open {uri.AbsoluteUri}: no web browser was found";

    /// <summary>What an opener's exit code says: nothing (opened), no browser, or the browser's failure.</summary>
    public static string? Outcome(Uri uri, int exitCode) => exitCode switch
    {
        0 => null,
        NoToolFound => NoBrowser(uri),
        _ => $"Cannot open {uri.AbsoluteUri}: the web browser did not open it (the opener answered {exitCode})",
    };

    // The opener answers when it has handed the address on (or failed to); its output is drained
    // into the log so it cannot block on a full pipe.
    private void Watch(Process process, Uri uri)
    {
        void Drain(object? sender, DataReceivedEventArgs e)
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) Log.Info($"{Opener}: {e.Data}");
        }
        process.OutputDataReceived += Drain;
        process.ErrorDataReceived += Drain;
        process.Exited += (_, _) =>
        {
            int code;
            try
            {
                // Also waits for the last of its output to be read.
                process.WaitForExit();
                code = process.ExitCode;
            }
            catch (InvalidOperationException)
            {
                return;
            }
            finally
            {
                process.Dispose();
            }
            if (Outcome(uri, code) is { } warning) Log.Warning(warning);
        };
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }
}
