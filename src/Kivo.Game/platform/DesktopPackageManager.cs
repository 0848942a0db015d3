using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The desktop's package manager stand-in: "getLaunchIntentForPackage" answers with an intent for
/// the application ids listed in the setting "installed_apps" (separated by commas, semicolons or
/// white space), and none for others.
/// </summary>
public sealed class DesktopPackageManager : INativeObject
{
    public const string INSTALLED_APPS_SETTING = "installed_apps";

    public object? Call(string method, params object?[] args)
    {
        if (method != "getLaunchIntentForPackage" || args.Length != 1)
            throw NativeBridgeException.NoMethod("PackageManager", method, args);
        if (args[0] is not string packageName)
            throw new NativeBridgeException($"getLaunchIntentForPackage needs a package name, got {args[0]?.GetType().Name ?? "null"}");
        return InstalledApps().Contains(packageName) ? new LaunchIntent(packageName) : null;
    }

    public static HashSet<string> InstalledApps() =>
        PlatformServices.Settings.GetString(INSTALLED_APPS_SETTING, "")
            .Split([',', ';', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .ToHashSet(StringComparer.Ordinal);
}
