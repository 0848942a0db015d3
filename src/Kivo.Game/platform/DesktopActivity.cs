namespace Kivo;

/// <summary>The desktop's stand-in for the current activity: it answers "getPackageManager".</summary>
public sealed class DesktopActivity : INativeObject
{
    private readonly DesktopPackageManager packageManager = new();

    public object? Call(string method, params object?[] args) => method switch
    {
        "getPackageManager" when args.Length == 0 => packageManager,
        _ => throw NativeBridgeException.NoMethod("Activity", method, args),
    };
}
