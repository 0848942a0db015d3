using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>Headless stand-in: checks the address and writes it to the log instead of opening a browser.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    /// <summary>Addresses kept in <see cref="Opened"/> (the oldest go first): a long demo opens store pages for hours.</summary>
    public const int KeptAddresses = 64;

    private readonly List<string> opened = new();

    /// <summary>The latest addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (opened) return opened.ToArray(); }
    }

    public void Open(string url)
    {
        var uri = WebAddress.Require(url);
        lock (opened)
        {
            if (opened.Count == KeptAddresses) opened.RemoveAt(0);
            opened.Add(uri.AbsoluteUri);
        }
        Log.Info($"Open address (no browser in this run): {uri.AbsoluteUri}");
    }
}
