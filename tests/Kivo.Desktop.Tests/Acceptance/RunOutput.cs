/*
 * Turns the text printed by a desktop run into figures that acceptance tests can assert on.
 * Headless runs the program as its own process, insists on exit code 0 and passes the output to
 * Summary, which cuts the last summary line into key and value pairs. Int then reads one figure
 * from that dictionary, and fails the test with the whole summary shown when the key is absent.
 */
using System.Globalization;
using Kivo.Desktop.Tests.DesktopProgram;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>Reads the one "summary key=value ..." line a desktop run prints.</summary>
internal static class RunOutput
{
    /// <summary>The last "summary ..." line the run printed.</summary>
    public static string SummaryLineOf(string output) =>
        output.Split('\n').Select(l => l.TrimEnd()).LastOrDefault(l => l.StartsWith("summary ", StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException("the run printed no summary line:\n" + output);

    public static Dictionary<string, string> Summary(string output)
    {
        var line = SummaryLineOf(output);
        // Splitting at the first '=' keeps later ones in the value: "a=b=c" gives key "a" and
        // value "b=c". A word without '=' gets an empty value, and a repeated key makes
        // ToDictionary throw.
        return line["summary ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv.Length > 1 ? kv[1] : "");
    }

    public static int Int(this Dictionary<string, string> summary, string key)
    {
        Assert.True(summary.TryGetValue(key, out var text), $"the summary has no '{key}': {string.Join(' ', summary.Select(kv => kv.Key + "=" + kv.Value))}");
        return int.Parse(text!, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs the desktop program headless as its own process against a data directory.</summary>
    public static (Dictionary<string, string> Summary, string Err) Headless(string dataDirectory, int frames, bool demo = false)
    {
        var (code, output, err) = DesktopProcessTests.Run($"--headless --frames {frames}{(demo ? " --demo" : "")} --data-dir \"{dataDirectory}\"");
        Assert.True(code == 0, $"the desktop run failed with {code}:\n{err}");
        return (Summary(output), err);
    }
}
