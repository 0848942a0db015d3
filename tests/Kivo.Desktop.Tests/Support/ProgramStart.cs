using System.Diagnostics;

namespace Kivo.Desktop.Tests.Support;

/// <summary>
/// How the tests start the desktop program as its own process, with its output redirected. It
/// goes through <c>env --default-signal</c>: a test run started from a shell that ignores SIGINT
/// and SIGHUP (<c>nohup</c>, a background job) would otherwise hand the ignored signals down to
/// the game, and the tests that end it with those signals would wait for it in vain. <c>env</c>
/// replaces itself with the program, so the process id is the game's. The tests read the
/// program's information lines as it goes, so it runs with --verbose unless asked not to.
/// </summary>
internal static class ProgramStart
{
    public static ProcessStartInfo Info(string arguments, bool verbose = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kivo.Desktop.dll");
        return new ProcessStartInfo("env", $"--default-signal=HUP,INT,TERM dotnet \"{dll}\" {arguments}{(verbose ? " --verbose" : "")}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
    }
}
