/*
 * Checks which addresses DesktopUrlOpener hands to the system opener, using a delegate that
 * records the start request and returns null so that no process runs.
 */
using System.Diagnostics;
using Kivo.Engine.Raylib.Platform;

namespace Kivo.Desktop.Tests.Platform;

public sealed class DesktopUrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/game?id=1&x=2", "https://example.org/game?id=1&x=2")]
    [InlineData("  http://example.org  ", "http://example.org/")]
    public void WebAddressesGoToTheOpenerAsOneArgumentWithoutAShell(string url, string expected)
    {
        var started = new List<ProcessStartInfo>();
        // The address is trimmed and normalised first, which is where the trailing slash in the
        // second case comes from.
        new DesktopUrlOpener(info => { started.Add(info); return null; }).Open(url);
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org; rm -rf ~")]
    [InlineData("")]
    public void AnythingButHttpOrHttpsIsRefusedBeforeStartingAnything(string url)
    {
        var started = 0;
        var opener = new DesktopUrlOpener(_ => { started++; return null; });
        // The exception must come before the start delegate is called, so the counter stays at
        // zero.
        Assert.Throws<ArgumentException>(() => opener.Open(url));
        Assert.Equal(0, started);
    }
}
