/*
 * Answers calls by method name, passing the one it knows to DesktopVibrator and refusing others
 * with an exception.
 */
namespace Kivo;

/// <summary>The desktop's utility library object: "Vibrate(milliseconds, amplitude)" nudges the screen and is recorded.</summary>
public sealed class DesktopUtilsPlugin : INativeObject
{
    public DesktopUtilsPlugin(INativeObject activity) => Activity = activity;

    public INativeObject Activity { get; }

    public object? Call(string method, params object?[] args)
    {
        // Both arguments must be boxed ints: a long, a null or a third argument ends in the
        // NoMethod exception below.
        if (method == "Vibrate" && args.Length == 2 && args[0] is int milliseconds && args[1] is int amplitude)
        {
            DesktopVibrator.Vibrate(milliseconds, amplitude, deviceDefault: false);
            return null;
        }
        throw NativeBridgeException.NoMethod(NativeBridge.UTILS_CLASS, method, args);
    }
}
