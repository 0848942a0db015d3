namespace Kivo.Engine.Platform;

/// <summary>A clipboard held in memory, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => Volatile.Read(ref text);

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Volatile.Write(ref this.text, text);
    }
}
