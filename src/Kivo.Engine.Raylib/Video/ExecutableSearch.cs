namespace Kivo.Engine.Raylib.Video;

/// <summary>
/// Finds a program the way a shell would, without starting it: on PATH, then in the folders the
/// system's package managers install into. Those matter for a game started from a desktop icon,
/// which gets a short PATH (on macOS without Homebrew's folder) or, started bare, none at all.
/// </summary>
internal static class ExecutableSearch
{
    public static string? Find(string program) =>
        Find(program, Environment.GetEnvironmentVariable("PATH"), OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), IsExecutable);

    internal static string? Find(string program, string? path, bool windows, bool macOS, Func<string, bool> isExecutable)
    {
        var names = windows ? new[] { program + ".exe", program } : new[] { program };
        var separator = windows ? ';' : ':';
        foreach (var folder in Folders(path, separator, windows, macOS))
            foreach (var name in names)
            {
                var candidate = Path.Combine(folder, name);
                if (isExecutable(candidate)) return candidate;
            }
        return null;
    }

    internal static IEnumerable<string> Folders(string? path, char separator, bool windows, bool macOS)
    {
        var folders = (path ?? "").Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (!windows)
        {
            if (macOS) folders.AddRange(["/opt/homebrew/bin", "/usr/local/bin", "/opt/local/bin"]);
            // What a shell uses when PATH is not set at all.
            folders.AddRange(["/usr/local/bin", "/usr/bin", "/bin"]);
        }
        return folders.Distinct(StringComparer.Ordinal);
    }

    private static bool IsExecutable(string file)
    {
        if (!File.Exists(file)) return false;
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(file);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
