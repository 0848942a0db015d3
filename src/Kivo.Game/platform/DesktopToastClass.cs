/*
 * Answers calls made by name: a caller reads a length through GetStatic, passes it to CallStatic
 * with an activity and a text, then calls "show" on the toast it gets back. The class keeps no
 * state, and a name or argument it does not know ends in an exception.
 */
namespace Kivo;

/// <summary>
/// The desktop's toast class: static fields "LENGTH_SHORT" (0) and "LENGTH_LONG" (1), and
/// "makeText(activity, text, duration)" giving a <see cref="DesktopToast"/> to "show".
/// </summary>
public sealed class DesktopToastClass : INativeClass
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    public object? GetStatic(string field) => field switch
    {
        "LENGTH_SHORT" => LENGTH_SHORT,
        "LENGTH_LONG" => LENGTH_LONG,
        _ => throw new NativeBridgeException($"{NativeBridge.TOAST_CLASS} has no static field \"{field}\""),
    };

    public object? CallStatic(string method, params object?[] args)
    {
        if (method != "makeText" || args.Length != 3) throw NativeBridgeException.NoMethod(NativeBridge.TOAST_CLASS, method, args);
        if (args[0] is not INativeObject) throw new NativeBridgeException("makeText needs the current activity");
        if (args[1] is not string text) throw new NativeBridgeException($"makeText needs a text, got {args[1]?.GetType().Name ?? "null"}");
        // The pattern matches only a boxed int 0 or 1, so null or a long 1 is refused and the cast
        // below cannot fail.
        if (args[2] is not (LENGTH_SHORT or LENGTH_LONG)) throw new NativeBridgeException($"makeText needs LENGTH_SHORT or LENGTH_LONG, got {args[2] ?? "null"}");
        return new DesktopToast(text, (int)args[2]! == LENGTH_LONG ? DesktopToast.LongSeconds : DesktopToast.ShortSeconds);
    }
}
