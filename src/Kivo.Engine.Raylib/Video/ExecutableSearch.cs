/*
 * Walks the PATH folders in order and returns the first existing file that passes the execute
 * check, or null when PATH is unset or nothing matches.
 */
namespace Kivo.Engine.Raylib.Video;

/// <summary>Finds a program on PATH the way a shell would, without starting it.</summary>
internal static class ExecutableSearch
{
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        // On Windows "ffmpeg" is tried as ffmpeg.exe, then ffmpeg, in one folder before the next.
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe", program } : new[] { program };
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
            }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(file);
        // One execute bit of the three is enough: 0755 passes, 0644 does not.
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
