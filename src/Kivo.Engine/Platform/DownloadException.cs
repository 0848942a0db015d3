namespace Kivo.Engine.Platform;

/// <summary>A web download that did not deliver: unreachable, timed out, refused or too large.</summary>
public sealed class DownloadException : Exception
{
    public DownloadException(string url, string message, Exception? inner = null)
        : base($"Download of '{url}' failed: {message}", inner) => Url = url;

    public string Url { get; }
}
