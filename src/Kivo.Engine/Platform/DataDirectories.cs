namespace Kivo.Engine.Platform;

/// <summary>
/// Where the player's data lives by default, after each system's convention: on Linux
/// $XDG_DATA_HOME/kivo, else ~/.local/share/kivo; on Windows %LOCALAPPDATA%\Kivo; on macOS
/// ~/Library/Application Support/Kivo. <see cref="For"/> only computes the path; nothing is made.
/// </summary>
public static class DataDirectories
{
    public const string ApplicationFolder = "kivo";
    public const string ApplicationFolderTitled = "Kivo";

    public static string Default() =>
        For(HostSystems.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data directory on <paramref name="system"/>, from its environment; <paramref name="userProfile"/>
    /// is the home folder to use when the environment names none.
    /// </summary>
    public static string For(HostSystem system, Func<string, string?> environment, string? userProfile)
    {
        var home = environment(system == HostSystem.Windows ? "USERPROFILE" : "HOME");
        if (string.IsNullOrWhiteSpace(home)) home = userProfile;
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        switch (system)
        {
            case HostSystem.Windows:
            {
                var local = environment("LOCALAPPDATA");
                var root = IsRooted(local, system) ? local! : Join(system, home, "AppData", "Local");
                return Join(system, root, ApplicationFolderTitled);
            }
            case HostSystem.MacOS:
                return Join(system, home, "Library", "Application Support", ApplicationFolderTitled);
            default:
            {
                var xdg = environment("XDG_DATA_HOME");
                // The XDG rules say a relative value is to be ignored.
                if (IsRooted(xdg, system)) return Join(system, xdg!, ApplicationFolder);
                return Join(system, home, ".local", "share", ApplicationFolder);
            }
        }
    }

    // Computed with the target system's own separator, so every system's answer can be checked anywhere.
    private static string Join(HostSystem system, string first, params string[] rest)
    {
        var separator = system == HostSystem.Windows ? '\\' : '/';
        var path = first.TrimEnd('/', separator);
        foreach (var part in rest) path += separator + part;
        return path;
    }

    private static bool IsRooted(string? path, HostSystem system)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (system != HostSystem.Windows) return path.StartsWith('/');
        // A drive ("C:\...") or a share ("\\server\...").
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || path.StartsWith(@"\\", StringComparison.Ordinal);
    }
}
