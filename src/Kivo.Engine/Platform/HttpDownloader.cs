using System.Net;

namespace Kivo.Engine.Platform;

/// <summary>
/// HTTP GET with a time limit and a size limit; every failure becomes a <see cref="DownloadException"/>
/// saying what went wrong. Only http and https addresses are fetched, also where a redirect leads:
/// redirects are followed here (at most <see cref="MaxRedirects"/>), so one to an address that is
/// not a web address, or from https down to plain http, is refused in plain words.
/// </summary>
public sealed class HttpDownloader : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    public const int MaxRedirects = 5;

    private readonly HttpClient client;

    public HttpDownloader(HttpMessageHandler? handler = null)
    {
        // Redirects are followed by hand, each checked like the first address.
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        // Our own per-call limit applies; the client's would hide which call ran out of time.
        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped).</summary>
    public async Task<string> GetTextAsync(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes, CancellationToken cancel = default) =>
        Utf8Text.Decode(await GetBytesAsync(url, timeout, maxBytes, cancel).ConfigureAwait(false));

    public async Task<byte[]> GetBytesAsync(string url, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes, CancellationToken cancel = default)
    {
        using var buffer = new MemoryStream();
        await CopyToAsync(url, buffer, timeout, maxBytes, null, cancel).ConfigureAwait(false);
        return buffer.ToArray();
    }

    /// <summary>Downloads to a file, replacing it only once the whole body has arrived.</summary>
    public async Task DownloadToFileAsync(string url, string path, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes,
        IProgress<long>? progress = null, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var buffer = new MemoryStream();
        await CopyToAsync(url, buffer, timeout, maxBytes, progress, cancel).ConfigureAwait(false);
        // Reached only after the whole copy has succeeded, so a failed or cancelled download
        // leaves the file at the path untouched. GetBuffer avoids a second copy of the body but
        // can be longer than it, hence the slice to Length.
        AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private async Task CopyToAsync(string url, Stream target, TimeSpan? timeout, long maxBytes, IProgress<long>? progress, CancellationToken cancel)
    {
        var uri = WebAddress.Require(url);
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), $"The size limit must be positive, got {maxBytes}");
        var limit = timeout ?? DefaultTimeout;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(limit);
        try
        {
            var address = uri;
            for (var redirects = 0; ; redirects++)
            {
                using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects == MaxRedirects) throw new DownloadException(url, $"the server redirected more than {MaxRedirects} times; nothing was downloaded");
                    address = RedirectTarget(url, address, response);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    throw new DownloadException(url, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                await ReadBodyAsync(url, response, target, maxBytes, progress, timer.Token).ConfigureAwait(false);
                return;
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new DownloadException(url, $"no complete answer within {limit.TotalSeconds:0.###} s", e);
        }
        catch (HttpRequestException e)
        {
            var status = e.StatusCode is HttpStatusCode code ? $" ({(int)code})" : "";
            throw new DownloadException(url, $"could not reach the server{status}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new DownloadException(url, $"the connection broke: {e.Message}", e);
        }
    }

    private static async Task ReadBodyAsync(string url, HttpResponseMessage response, Stream target, long maxBytes, IProgress<long>? progress, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
            throw new DownloadException(url, $"the body of {announced} bytes is over the limit of {maxBytes} bytes");
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[81920];
        long total = 0;
        while (true)
        {
            var read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
            if (total > maxBytes) throw new DownloadException(url, $"the body is over the limit of {maxBytes} bytes");
            target.Write(chunk, 0, read);
            progress?.Report(total);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    // Where a redirect leads, as the raw header said it (relative to the address asked); anything
    // that is not a web address, and a step down from https to plain http, is refused.
    private static Uri RedirectTarget(string url, Uri from, HttpResponseMessage response)
    {
        var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        if (string.IsNullOrWhiteSpace(location))
            throw new DownloadException(url, $"the server answered {(int)response.StatusCode} (a redirect) without saying where to; nothing was downloaded");
        var shown = location.Length <= 80 ? location : location[..77] + "...";
        if (!Uri.TryCreate(from, location.Trim(), out var next) || !WebAddress.IsWebAddress(next.AbsoluteUri))
            throw new DownloadException(url, $"the server redirected to '{shown}', which is not an http or https address; the redirect was refused and nothing was downloaded");
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            throw new DownloadException(url, $"the server redirected from https down to plain http ('{shown}'); the redirect was refused and nothing was downloaded");
        return next;
    }

    public void Dispose() => client.Dispose();
}
