namespace Kivo.Engine.Platform;

/// <summary>How one screenshot ended: the full path asked for, and the reason when it was not written.</summary>
public sealed record ScreenCaptureResult(string Path, string? Error = null)
{
    public bool Succeeded => Error is null;
}
