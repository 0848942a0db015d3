namespace Kivo.Engine.Raylib.Hosting;

/// <summary>Tells, before touching the window system, whether a window can be shown at all.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks available; otherwise why not, in plain words.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display available (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }
}
