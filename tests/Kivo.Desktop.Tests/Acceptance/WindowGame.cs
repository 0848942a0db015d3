using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using Kivo.Desktop.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// The desktop program in its real window as its own process, played with real input (xdotool):
/// it collects the program's output lines, clicks where a player would, and ends the run as a
/// signal would, so the program prints its summary.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    public WindowGame(string arguments)
    {
        RequireXdotool();
        process = Process.Start(ProgramStart.Info(arguments))!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output => string.Join('\n', lines);

    public bool HasExited => process.HasExited;

    public bool Printed(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until the condition holds; a guard against a hang (minutes), not a timing check.</summary>
    public void WaitFor(Func<bool> condition, string what, int minutes = 3) => Repeat(() => Thread.Sleep(100), condition, what, minutes);

    /// <summary>Waits at most <paramref name="most"/> for the condition and says whether it holds: the wait of one try, which ends as soon as the game answers.</summary>
    public static bool Await(Func<bool> condition, TimeSpan most)
    {
        var deadline = DateTime.UtcNow + most;
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(50);
        return condition();
    }

    /// <summary>Makes <paramref name="attempt"/> (a player's try) until <paramref name="done"/> holds.</summary>
    public void Repeat(Action attempt, Func<bool> done, string what, int minutes = 3)
    {
        var deadline = DateTime.UtcNow.AddMinutes(minutes);
        while (!done() && !process.HasExited && DateTime.UtcNow < deadline) attempt();
        var reached = done();
        Assert.False(process.HasExited && !reached, $"the game ended before {what}:\n{Output}");
        Assert.True(reached, $"{what} never happened:\n{Output}");
    }

    /// <summary>
    /// Shows the developer panels, and with them their keys: normal play starts with them hidden
    /// and Tab shows them (pressed again until the game says so, as it is heard once the window is up).
    /// </summary>
    public void ShowDeveloperPanels()
    {
        bool Shown() => Printed(DebugPanelToggle.ShownMessage);
        Repeat(() =>
        {
            Xdotool("mousemove 640 600 key Tab");
            Await(Shown, TimeSpan.FromSeconds(1));
        }, Shown, "the developer panels");
    }

    /// <summary>A left click held long enough for the game to see it in a frame.</summary>
    public void Click(int x, int y)
    {
        Xdotool($"mousemove {x} {y}");
        Thread.Sleep(150);
        Xdotool("mousedown 1");
        Thread.Sleep(150);
        Xdotool("mouseup 1");
        Thread.Sleep(150);
    }

    /// <summary>Asks the program to stop as SIGTERM does and returns everything it printed.</summary>
    public string Stop()
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {process.Id}") { UseShellExecute = false })!)
            kill.WaitForExit(30_000);
        Assert.True(process.WaitForExit(60_000), "the game did not stop after SIGTERM");
        process.WaitForExit();
        return Output;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(30_000);
        process.Dispose();
    }

    /// <summary>Fails with the package to install when xdotool is missing.</summary>
    public static void RequireXdotool()
    {
        try
        {
            Xdotool("version");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("This window test plays with xdotool: apt-get install xdotool", e);
        }
    }

    /// <summary>Runs one xdotool command and waits for it.</summary>
    public static void Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"xdotool {arguments} did not finish");
    }
}
