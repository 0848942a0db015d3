/*
 * Runs the downloader against small HTTP servers on the loopback address, so no outside network is
 * needed. The cases cover whole bodies as text and as files, the size and time limits, servers
 * that refuse or are absent, and redirects. Failures on the way must surface as DownloadException
 * with a message that tells what went wrong, while an unfit address from the caller is an
 * ArgumentException. Each test starts its own server; the downloader and the temporary folder last
 * for one test and are disposed after it.
 */
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Platform;

public sealed class HttpDownloaderTests : IDisposable
{
    private readonly HttpDownloader downloader = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        downloader.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task ABodyWithinTheLimitsArrivesWhole()
    {
        using var server = LoopbackHttpServer.Answering("{\"a\":1}");
        Assert.Equal("{\"a\":1}", await downloader.GetTextAsync(server.Url("config")));

        var file = folder.File("cache/config.json");
        await downloader.DownloadToFileAsync(server.Url("config"), file);
        Assert.Equal("{\"a\":1}", File.ReadAllText(file));
    }

    [Fact]
    public async Task TextLosesTheByteOrderMarkAnEditorPutInFront()
    {
        // The mark is sent as part of the body, and a JSON parser handed the text with it still in
        // front could reject it.
        using var server = LoopbackHttpServer.Answering("\uFEFF{\"a\":1}");
        Assert.Equal("{\"a\":1}", await downloader.GetTextAsync(server.Url("config")));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "404" },
        { "large", "over the limit" },
        { "slow", "within" },
        { "down", "could not reach" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task FailuresSayWhatWentWrongAndLeaveNoFile(string kind, string expected)
    {
        using var server = kind switch
        {
            "missing" => LoopbackHttpServer.Answering("no", status: 404),
            "large" => LoopbackHttpServer.Answering(new string('x', 2000)),
            "slow" => LoopbackHttpServer.Answering("late", delay: TimeSpan.FromSeconds(5)),
            _ => null,
        };
        // With no server for the "down" case, the address names a port taken from FreePort where
        // this test starts no listener, so the connection itself fails.
        var url = server?.Url("x") ?? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/x";
        // Only the slow case should run out of time; the others get room for a busy machine.
        var limit = kind == "slow" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(20);
        var file = folder.File("out.bin");
        // The "large" body is 2,000 characters against a limit of 1,000 bytes, and the "slow"
        // answer comes after 5 seconds against a limit of 300 milliseconds.
        var e = await Assert.ThrowsAsync<DownloadException>(() =>
            downloader.DownloadToFileAsync(url, file, limit, maxBytes: 1000));
        Assert.Contains(expected, e.Message);
        Assert.Contains(url, e.Message);
        Assert.False(File.Exists(file));

        // The same address is fetched again as text, since both ways of downloading must report
        // the failure alike.
        var asText = await Assert.ThrowsAsync<DownloadException>(() => downloader.GetTextAsync(url, limit, maxBytes: 1000));
        Assert.Contains(expected, asText.Message);
    }

    [Fact]
    public async Task OnlyWebAddressesAreFetched()
    {
        // The scheme is wrong before any request is made, so this is the caller's error and not a
        // DownloadException.
        await Assert.ThrowsAsync<ArgumentException>(() => downloader.GetBytesAsync("file:///etc/hostname"));
    }

    /// <summary>A server whose "/hop/N" redirects to "/hop/N+1" up to the given count, then to <paramref name="last"/>; "/end" answers "arrived".</summary>
    private static LoopbackHttpServer Redirecting(int hops, string last) => new(async context =>
    {
        var path = context.Request.Url!.AbsolutePath;
        if (path.StartsWith("/hop/", StringComparison.Ordinal))
        {
            var n = int.Parse(path["/hop/".Length..], System.Globalization.CultureInfo.InvariantCulture);
            context.Response.StatusCode = 302;
            // The count equals the number of redirects sent: with hops = 2, "/hop/0" leads to
            // "/hop/1", where 1 + 1 is no longer below 2, so that one leads to the last address.
            context.Response.Headers["Location"] = n + 1 < hops ? $"/hop/{n + 1}" : last;
            context.Response.Close();
            return;
        }
        var body = "arrived"u8.ToArray();
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    });

    /// <summary>
    /// A null refusal means the fetch must succeed. The second and third rows sit on either side of
    /// the limit: MaxRedirects redirects are still followed, one more is refused.
    /// </summary>
    public static TheoryData<int, string, string?> Redirects => new()
    {
        { 1, "/end", null },
        { HttpDownloader.MaxRedirects, "/end", null },
        { HttpDownloader.MaxRedirects + 1, "/end", "more than 5 times" },
        { 1, "ftp://127.0.0.1/file", "'ftp://127.0.0.1/file', which is not an http or https address" },
        { 1, "http://bad host name/", "'http://bad host name/', which is not an http or https address" },
        { 1, "file:///etc/passwd", "which is not an http or https address" },
        { 1, "", "without saying where to" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task RedirectsAreFollowedToWebAddressesOnlyAndARefusalSaysWhere(int hops, string last, string? refusal)
    {
        using var server = Redirecting(hops, last);
        var fetch = downloader.GetTextAsync(server.Url("hop/0"), TimeSpan.FromSeconds(20));
        if (refusal is null)
        {
            Assert.Equal("arrived", await fetch);
            return;
        }
        var e = await Assert.ThrowsAsync<DownloadException>(() => fetch);
        Assert.Contains(refusal, e.Message);
        // The refusal has to be worded by the downloader; this text would mean the message of
        // .NET's own Uri parser had leaked through.
        Assert.DoesNotContain("Invalid URI", e.Message);
    }
}
