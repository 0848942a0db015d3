/*
 * Checks how DesktopUrlOpener hands a web address to the system and what it logs about the
 * outcome. The first tests pass in a start function that records the ProcessStartInfo and returns
 * null, so they can check any HostSystem without starting a process. The later ones set Opener to
 * a path and really start it, reading the result from a CapturingLogSink that has to exist before
 * Open is called.
 */
using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Platform;

public sealed class DesktopUrlOpenerTests
{
    /// <summary>
    /// The ampersand must survive inside a single argument. The second row shows that surrounding
    /// blanks are trimmed and that the address passed on is the normalised one, with its closing
    /// slash.
    /// </summary>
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

    /// <summary>
    /// Linux and macOS start a program with the address as its argument. Windows makes the address
    /// itself the file name and needs shell execution to find the handler, so its argument list is
    /// empty.
    /// </summary>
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
        // One counter spans all the systems, so a start on any of them fails the test, even if
        // Open throws afterwards.
        var started = 0;
        foreach (var system in Enum.GetValues<HostSystem>())
        {
            var opener = new DesktopUrlOpener(_ => { started++; return null; }, system);
            Assert.Throws<ArgumentException>(() => opener.Open(url));
        }
        Assert.Equal(0, started);
    }

    [Fact]
    public void AMissingOpenerIsAWarningThatNoWebBrowserWasFound()
    {
        using var log = new CapturingLogSink();
        // The random name ensures that no such program exists, so starting it fails and the
        // failure must end as a warning, not an exception.
        new DesktopUrlOpener { Opener = "/no/such/opener-" + Guid.NewGuid().ToString("N") }.Open("https://example.org/store");
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith("Cannot open https://example.org/store: no web browser was found", warning);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Exit code 0 is silent, NoToolFound has a message of its own, and another code such as 4
    /// gives the general one.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(DesktopUrlOpener.NoToolFound, "no web browser was found")]
    [InlineData(4, "the web browser did not open it")]
    public void WhatTheOpenerAnswersIsSaidAsAWarningAndItsOutputGoesToTheLog(int exitCode, string? said)
    {
        using var folder = new TempFolder();
        var script = folder.File("opener.sh");
        // The script writes to standard error, so this also shows that the stream is captured and
        // logged.
        File.WriteAllText(script, $"#!/bin/sh\necho \"opening $1\" >&2\nexit {exitCode}\n");
        // Unix systems refuse to run a script without the execute bit, which a newly written file
        // lacks.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var log = new CapturingLogSink();
        new DesktopUrlOpener { Opener = script }.Open("https://example.org/store");

        // The output arrives in the log after Open has returned, so the test polls for it. Both
        // waits share this one 30-second limit.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!log.Messages(LogLevel.Information).Any(m => m.Contains("opening https://example.org/store")) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("opening https://example.org/store"));
        if (said is null)
        {
            // The absence of a warning cannot be polled for; the pause gives a late one time to
            // show up.
            Thread.Sleep(200);
            Assert.Empty(log.Messages(LogLevel.Warning));
            return;
        }
        while (!log.Messages(LogLevel.Warning).Any() && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Contains(said, Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
