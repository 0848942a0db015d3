namespace Kivo.Engine.Platform;

/// <summary>Where the user's data lives by default: $XDG_DATA_HOME/kivo, else ~/.local/share/kivo.</summary>
public static class DataDirectories
{
    public const string ApplicationFolder = "kivo";

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", ApplicationFolder);
    }
}
