using System.Diagnostics;
using Kivo.Engine.Platform;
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
        new DesktopUrlOpener(info => { started.Add(info); return null; }, HostSystem.Linux).Open(url);
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "xdg-open", false, "https://example.org/")]
    [InlineData(HostSystem.MacOS, "open", false, "https://example.org/")]
    [InlineData(HostSystem.Windows, "https://example.org/", true, null)]
    public void EachSystemOpensTheAddressWithItsOwnHandler(HostSystem system, string program, bool shellExecute, string? argument)
    {
        var started = new List<ProcessStartInfo>();
        new DesktopUrlOpener(info => { started.Add(info); return null; }, system).Open("https://example.org");
        var info = Assert.Single(started);
        Assert.Equal(program, info.FileName);
        Assert.Equal(shellExecute, info.UseShellExecute);
        Assert.Equal(argument is null ? [] : [argument], info.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("example.org; rm -rf ~")]
    [InlineData("")]
    public void AnythingButHttpOrHttpsIsRefusedBeforeStartingAnything(string url)
    {
        var started = 0;
        foreach (var system in Enum.GetValues<HostSystem>())
        {
            var opener = new DesktopUrlOpener(_ => { started++; return null; }, system);
            Assert.Throws<ArgumentException>(() => opener.Open(url));
        }
        Assert.Equal(0, started);
    }
}
