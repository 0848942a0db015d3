using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// Tells, before touching the window system, whether a window can be shown at all. The window
/// library does not survive a display it cannot open, so on X11 the display is opened here first
/// (retrying briefly: an X server that just lost its last client resets and drops connections for
/// a moment) and, while the window opens, held open so the server does not reset underneath it.
/// </summary>
public static partial class DisplayCheck
{
    private const int Attempts = 30;
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>Null when a display looks available; otherwise why not, in plain words.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        using var probe = Hold(out var problem, environment);
        return problem;
    }

    /// <summary>Checks the display and keeps a connection to it until disposed.</summary>
    public static IDisposable Hold(out string? problem, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) problem = "no display available (neither DISPLAY nor WAYLAND_DISPLAY is set)";
            return new Connection(IntPtr.Zero);
        }
        try
        {
            // Must be the process's first Xlib call: the window library turns on Xlib's threading
            // later, and doing so after a display was opened without it corrupts Xlib's locks.
            XInitThreads();
            for (var i = 0; i < Attempts; i++)
            {
                var display = XOpenDisplay(x11);
                if (display != IntPtr.Zero) return new Connection(display);
                Thread.Sleep(RetryDelay);
            }
            problem = $"no display available (cannot connect to the X display '{x11}')";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display available (the X11 client library libX11.so.6 is not installed)";
        }
        return new Connection(IntPtr.Zero);
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
