namespace Kivo;

/// <summary>A toast made by <see cref="DesktopToastClass"/>: "show" queues it on the <see cref="DesktopToaster"/>.</summary>
public sealed class DesktopToast(string text, float seconds) : INativeObject
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    public string Text { get; } = text;

    public float Seconds { get; } = seconds;

    public object? Call(string method, params object?[] args)
    {
        if (method != "show" || args.Length != 0) throw NativeBridgeException.NoMethod("Toast", method, args);
        DesktopToaster.Instance.Show(Text, Seconds);
        return null;
    }
}
