using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The bridge to native platform classes, by class name. On the desktop the classes the game
/// uses are stand-ins written here: the utility library "com.tavrel.utilslibrary.Utils"
/// (createInstance, Vibrate), "android.widget.Toast" (makeText, show, drawn by
/// <see cref="DesktopToaster"/>) and the current activity with its package manager.
/// </summary>
public static class NativeBridge
{
    public const string UTILS_CLASS = "com.tavrel.utilslibrary.Utils";
    public const string TOAST_CLASS = "android.widget.Toast";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
    private static INativeObject currentActivity = new DesktopActivity();

    static NativeBridge()
    {
        RegisterDefaults();
        StaticState.Register(() =>
        {
            lock (Gate)
            {
                Classes.Clear();
                RegisterDefaults();
                currentActivity = new DesktopActivity();
            }
        });
    }

    /// <summary>The application's current activity.</summary>
    public static INativeObject CurrentActivity
    {
        get { lock (Gate) return currentActivity; }
        set { lock (Gate) currentActivity = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <exception cref="NativeBridgeException">No class of that name is known.</exception>
    public static INativeClass FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (Gate)
            return Classes.TryGetValue(className, out var found)
                ? found
                : throw new NativeBridgeException($"Native class \"{className}\" not found");
    }

    public static void RegisterClass(string className, INativeClass nativeClass)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(nativeClass);
        lock (Gate) Classes[className] = nativeClass;
    }

    private static void RegisterDefaults()
    {
        Classes[UTILS_CLASS] = new DesktopUtilsLibrary();
        Classes[TOAST_CLASS] = new DesktopToastClass();
    }
}
