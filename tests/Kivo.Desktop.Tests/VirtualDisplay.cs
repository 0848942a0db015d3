using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivo.Desktop.Tests;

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
        var number = 90 + Random.Shared.Next(0, 9);
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need a display: set DISPLAY or install Xvfb (apt-get install xvfb libgl1-mesa-dri)", e);
        }
        var socket = $"/tmp/.X11-unix/X{number}";
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        SetVariable("DISPLAY", $":{number}");
        SetVariable("LIBGL_ALWAYS_SOFTWARE", "1");
    }

    // The window library reads the C environment, which .NET's own copy does not update.
    private static void SetVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        _ = setenv(name, value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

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
    }
}
