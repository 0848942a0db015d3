using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivo.Desktop.Tests.Support;

/// <summary>
/// Makes sure window tests have a display: the one in DISPLAY (CI starts Xvfb), or an Xvfb
/// started here for the test run and stopped afterwards.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string? number;
        try
        {
            // -displayfd: the server picks a free display and prints it once it accepts clients;
            // -noreset: it stays up between the windows the tests open one after another.
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            var line = xvfb!.StandardOutput.ReadLineAsync();
            number = line.Wait(TimeSpan.FromSeconds(20)) ? line.Result?.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need a display: set DISPLAY or install Xvfb (apt-get install xvfb libgl1-mesa-dri)", e);
        }
        if (string.IsNullOrEmpty(number)) throw new InvalidOperationException("Xvfb started but did not report its display");
        SetVariable("DISPLAY", $":{number}");
        SetVariable("LIBGL_ALWAYS_SOFTWARE", "1");
    }

    // The window library reads the C environment, which .NET's own copy does not update.
    private static void SetVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    private static void RemoveVariable(string name)
    {
        Environment.SetEnvironmentVariable(name, null);
        _ = unsetenv(name);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
        // The display is gone: the next class of window tests must start its own, not find this one's name.
        RemoveVariable("DISPLAY");
        RemoveVariable("LIBGL_ALWAYS_SOFTWARE");
    }
}
