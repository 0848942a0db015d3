using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe, what a machine without a GPU driver
/// draws with) may use, set before the window's GL context is made. Mesa starts one per core;
/// a frame then waits for the last of them, and on a busy machine one of them is often not
/// scheduled in time. Half the cores, at most six, gave more frames and a third as many frames
/// over 25 ms in turns on a loaded 15-core machine (see docs/performance.md). A value the user
/// set (<c>LP_NUM_THREADS</c>) is kept; GPU drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The count used when the user set none: half the cores, 2 to 6.</summary>
    public static int Default => Math.Clamp(Environment.ProcessorCount / 2, 2, 6);

    /// <summary>Sets <see cref="Variable"/> in the process's native environment unless it is set already; Linux only.</summary>
    public static void ApplyDefault()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        var value = Default.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The driver reads the C library's environment, which the runtime's own copy does not reach.
        if (setenv(Variable, value, 0) == 0) Environment.SetEnvironmentVariable(Variable, value);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
