using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// Tells, before touching the window system, whether a window can be shown at all. The window
/// library does not survive a display it cannot open, so on X11 the display is opened and closed
/// once here first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display looks available; otherwise why not, in plain words.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? "no display available (neither DISPLAY nor WAYLAND_DISPLAY is set)" : null;
        try
        {
            // Must be the process's first Xlib call: the window library turns on Xlib's threading
            // later, and doing so after a display was opened without it corrupts Xlib's locks.
            XInitThreads();
            var display = XOpenDisplay(x11);
            if (display == IntPtr.Zero) return $"no display available (cannot connect to the X display '{x11}')";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display available (the X11 client library libX11.so.6 is not installed)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
