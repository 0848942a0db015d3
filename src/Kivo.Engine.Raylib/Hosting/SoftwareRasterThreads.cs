using System.Globalization;
using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Hosting;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe, what a machine without a GPU driver
/// draws with) may use, set before the window's GL context is made. Mesa starts one per core and
/// a frame waits for the last of them, so a thread that is not scheduled in time stalls the
/// frame: on a loaded machine fewer threads draw faster, on an idle one more do. The count is the
/// cores the load average leaves free, kept between a floor (half the cores, at most six) and a
/// ceiling (all but three cores, at most sixteen); see docs/performance.md for the turns behind
/// these numbers. A value the user set (<c>LP_NUM_THREADS</c>) is kept; GPU drivers ignore it.
/// </summary>
internal static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    private const string LoadAverageFile = "/proc/loadavg";

    /// <summary>
    /// The count for <paramref name="cores"/> cores when the last minute's load average was
    /// <paramref name="load"/> (null when it is not known: the floor, which does well when busy).
    /// </summary>
    public static int For(int cores, double? load)
    {
        var floor = Math.Clamp(cores / 2, 1, 6);
        var ceiling = Math.Clamp(cores - 3, floor, 16);
        if (load is not { } busy || !double.IsFinite(busy) || busy < 0) return floor;
        var free = cores - (int)Math.Ceiling(busy);
        return Math.Clamp(free, floor, ceiling);
    }

    /// <summary>The last minute's load average from <c>/proc/loadavg</c>'s first field; null when it cannot be read.</summary>
    public static double? ParseLoadAverage(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var first = text.AsSpan().TrimStart();
        var end = first.IndexOf(' ');
        if (end >= 0) first = first[..end];
        return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load) && double.IsFinite(load) && load >= 0 ? load : null;
    }

    /// <summary>Sets <see cref="Variable"/> in the process's native environment unless it is set already; Linux only.</summary>
    public static void ApplyDefault()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        var value = For(Environment.ProcessorCount, ReadLoadAverage()).ToString(CultureInfo.InvariantCulture);
        // The driver reads the C library's environment, which the runtime's own copy does not reach.
        if (setenv(Variable, value, 0) == 0) Environment.SetEnvironmentVariable(Variable, value);
    }

    private static double? ReadLoadAverage()
    {
        try
        {
            return ParseLoadAverage(File.ReadAllText(LoadAverageFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // no load known: the floor, as on a busy machine
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
