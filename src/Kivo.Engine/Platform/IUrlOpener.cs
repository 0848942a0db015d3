namespace Kivo.Engine.Platform;

/// <summary>Opens a web address with the operating system. Only http and https addresses are accepted.</summary>
public interface IUrlOpener
{
    /// <exception cref="ArgumentException">The text is not an absolute http or https address.</exception>
    void Open(string url);
}
