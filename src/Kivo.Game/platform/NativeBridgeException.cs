namespace Kivo;

/// <summary>A failed call through the native bridge: an unknown class or method, bad arguments, or an error on the far side.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message, Exception? inner = null) : base(message, inner)
    {
    }

    public static NativeBridgeException NoMethod(string owner, string method, object?[] args) =>
        new($"{owner} has no method \"{method}\" taking ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
}
