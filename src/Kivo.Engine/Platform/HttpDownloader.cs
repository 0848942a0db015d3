/*
 * Fetches the body of a web address into memory, then returns it as text or bytes or writes it to
 * a file. The download methods all lead to CopyToAsync, which checks the address, applies the time
 * and size limits and turns HTTP and connection failures into DownloadException. Cancellation by
 * the caller is not turned into one and surfaces as OperationCanceledException. One HttpClient
 * serves all calls on an instance until Dispose.
 */
using System.Net;

namespace Kivo.Engine.Platform;

/// <summary>
/// HTTP GET with a time limit and a size limit; every failure becomes a <see cref="DownloadException"/>
/// saying what went wrong. Only http and https addresses are fetched.
/// </summary>
public sealed class HttpDownloader : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    private readonly HttpClient client;

    public HttpDownloader(HttpMessageHandler? handler = null)
    {
        // The client owns a handler passed this way, so Dispose on this object disposes the
        // handler too.
        client = handler is null ? new HttpClient() : new HttpClient(handler);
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
        // Cancelled by the caller's token or by the time limit, whichever comes first. It covers
        // headers and body together, so a server that trickles data cannot outlast the limit.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(limit);
        try
        {
            // Returns once the headers are in, so a bad status or an announced length over the
            // limit is refused without buffering the body.
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new DownloadException(url, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
                throw new DownloadException(url, $"the body of {announced} bytes is over the limit of {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            var chunk = new byte[81920];
            long total = 0;
            while (true)
            {
                var read = await body.ReadAsync(chunk, timer.Token).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                // An answer may announce no length, so the received bytes are counted too. With a
                // limit of 100000, reads of 81920 and 20000 make 101920 and throw before the
                // second chunk is written.
                if (total > maxBytes) throw new DownloadException(url, $"the body is over the limit of {maxBytes} bytes");
                target.Write(chunk, 0, read);
                progress?.Report(total);
            }
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // The caller's token is not cancelled here, so the time limit ended the call.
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

    public void Dispose() => client.Dispose();
}
