namespace Kivo;

/// <summary>The desktop's utility library class: "createInstance" (with the activity) gives a <see cref="DesktopUtilsPlugin"/>.</summary>
public sealed class DesktopUtilsLibrary : INativeClass
{
    public object? CallStatic(string method, params object?[] args) => method switch
    {
        "createInstance" when args.Length == 1 && args[0] is INativeObject activity => new DesktopUtilsPlugin(activity),
        "createInstance" => throw new NativeBridgeException("createInstance needs the current activity"),
        _ => throw NativeBridgeException.NoMethod(NativeBridge.UTILS_CLASS, method, args),
    };
}
