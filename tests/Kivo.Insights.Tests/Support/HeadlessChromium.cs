/*
 * Runs an installed Chromium or Chrome on a local page file and returns what it printed, or has it
 * save a picture. DumpDom and Screenshot differ only in the switches they hand to Run, which takes
 * the program from Find, starts it and waits for it to end. A missing program, a timeout or a
 * non-zero exit throws, so a normal return means the browser exited with 0.
 */
using System.Diagnostics;

namespace Kivo.Insights.Tests.Support;

/// <summary>
/// Debian's Chromium, started headless on a page with a fresh profile and no network chatter:
/// the setting KIVO_CHROMIUM, else "chromium" (or a Chrome) on the PATH. The sandbox is turned
/// off only when running as root, where Chromium refuses to start with it.
/// </summary>
internal static class HeadlessChromium
{
    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable"];

    public static string Find()
    {
        var set = Environment.GetEnvironmentVariable("KIVO_CHROMIUM");
        if (!string.IsNullOrWhiteSpace(set)) return set;
        // Directories form the outer loop, so PATH order beats name order: google-chrome in the
        // first directory wins over chromium in the second.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in Names)
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        throw new InvalidOperationException("The page check needs Chromium: apt-get install chromium (.ci/run does), or set KIVO_CHROMIUM to a Chromium or Chrome program");
    }

    /// <summary>The page's DOM once it has loaded and its scripts have run.</summary>
    public static string DumpDom(string page) => Run(page, "--dump-dom", "--virtual-time-budget=5000");

    public static void Screenshot(string page, string png, int width, int height) =>
        Run(page, $"--screenshot={png}", $"--window-size={width},{height}", "--hide-scrollbars");

    private static string Run(string page, params string[] what)
    {
        // A new name per run keeps simultaneous runs off one profile, which Chromium locks to a
        // single instance.
        var profile = Path.Combine(Path.GetTempPath(), "kivo-chromium-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(Find())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--disable-quic", $"--user-data-dir={profile}" })
            info.ArgumentList.Add(arg);
        if (Environment.IsPrivilegedProcess) info.ArgumentList.Add("--no-sandbox");
        foreach (var arg in what) info.ArgumentList.Add(arg);
        info.ArgumentList.Add(new Uri(Path.GetFullPath(page)).AbsoluteUri);
        try
        {
            using var chromium = Process.Start(info)!;
            // Both pipes are drained while Chromium runs; a full, unread pipe would block it until
            // the timeout.
            var output = chromium.StandardOutput.ReadToEndAsync();
            var errors = chromium.StandardError.ReadToEndAsync();
            if (!chromium.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                chromium.Kill(entireProcessTree: true);
                throw new TimeoutException($"Chromium did not finish with '{page}' in 90 s:\n{errors.Result}");
            }
            Assert.True(chromium.ExitCode == 0, $"Chromium failed ({chromium.ExitCode}):\n{errors.Result}");
            return output.Result;
        }
        finally
        {
            try
            {
                // An IOException, as when the profile was never created, is swallowed so it cannot
                // replace the result or an earlier exception.
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
