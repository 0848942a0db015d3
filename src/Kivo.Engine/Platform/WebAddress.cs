namespace Kivo.Engine.Platform;

/// <summary>Checks that outside text is a plain web address before it reaches a browser or a download.</summary>
public static class WebAddress
{
    /// <summary>The parsed address; throws <see cref="ArgumentException"/> unless it is absolute http or https.</summary>
    public static Uri Require(string? url, string paramName = "url")
    {
        if (string.IsNullOrWhiteSpace(url)) throw new ArgumentException("The web address is empty", paramName);
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            throw new ArgumentException($"'{url}' is not an absolute web address", paramName);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"'{url}' uses '{uri.Scheme}'; only http and https addresses are opened", paramName);
        if (string.IsNullOrEmpty(uri.Host)) throw new ArgumentException($"'{url}' has no host", paramName);
        return uri;
    }

    public static bool IsWebAddress(string? url)
    {
        try
        {
            Require(url);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
