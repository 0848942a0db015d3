/*
 * Runs the Linux package's install script with sh and checks the menu entry it writes and removes.
 * The test lays out a package folder from the templates, with a name that may need escaping, and
 * Run starts the script with a data folder of the test's own. Unquote then turns the Exec value
 * back into a plain path to compare with the launcher's. A second test reads the entry's template
 * directly.
 */
using System.Diagnostics;
using System.Text;
using Kivo.Package;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>The Linux package's menu entry: installed for one user, pointing at wherever the folder was unpacked, and removed again.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The names grow harder: the second has to be quoted in a shell, and the third holds the
    /// quote, dollar, backtick, backslash and percent sign that an Exec line must escape.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with space & ampersand")]
    [InlineData("odd \"quote\" $dollar `tick` back\\slash 100%")]
    public void TheEntryStartsTheLauncherOfThisFolderAndGoesAwayOnRemove(string name)
    {
        var package = Path.Combine(folder.Path, name);
        Directory.CreateDirectory(Path.Combine(package, "icons"));
        Templates.Write("kivo.desktop", Path.Combine(package, "kivo.desktop"));
        Templates.Write("install-desktop-entry.sh", Path.Combine(package, "install-desktop-entry.sh"), executable: true);
        foreach (var size in new[] { 16, 256 }) File.WriteAllBytes(Path.Combine(package, "icons", $"kivo-{size}.png"), PngWriter.Solid(size, size, 1, 2, 3));
        var data = Path.Combine(folder.Path, "data");

        var (code, output) = Run(package, data, "");
        Assert.True(code == 0, output);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "kivo.desktop"));
        // Single also fails when the entry has no Exec line or more than one.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // Compared after the escapes are undone, so the check is on the path a launcher would
        // start and not on one way of writing it.
        Assert.Equal(Path.Combine(package, "kivo"), Unquote(exec));
        Assert.Contains("Icon=kivo", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "kivo.png")));

        (code, output) = Run(package, data, "--remove");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(data, "applications", "kivo.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", "hicolor", "16x16", "apps", "kivo.png")));
    }

    [Fact]
    public void TheEntryCarriesTheKeysAMenuNeeds()
    {
        var lines = Templates.Text("kivo.desktop").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Cuts at the first "=" alone, so a value may contain more of them. A line without one, or
        // a key given twice, makes this throw, so the template must consist of plain, unique keys
        // below its heading.
        var keys = lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Kivo", keys["Name"]);
        Assert.Equal("kivo", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.EndsWith(";", keys["Categories"]);
    }

    private static (int Code, string Output) Run(string package, string data, string argument)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(package, "install-desktop-entry.sh"));
        // An empty text is not passed on, since the script would otherwise receive one empty
        // parameter in place of none.
        if (argument.Length > 0) info.ArgumentList.Add(argument);
        // Sends the script to the test's folder, so that the menu of the user who runs the tests
        // stays as it is.
        info.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    // Reads the Exec value back as a launcher would: the string escapes first, then the quoted argument, then %%.
    private static string Unquote(string exec)
    {
        var value = new StringBuilder();
        for (var i = 0; i < exec.Length; i++)
        {
            // Skipping the second backslash keeps pairs apart: four in a row become two, not one.
            if (exec[i] == '\\' && i + 1 < exec.Length && exec[i + 1] == '\\') { value.Append('\\'); i++; }
            else value.Append(exec[i]);
        }
        var text = value.ToString();
        Assert.True(text.Length >= 2 && text[0] == '"' && text[^1] == '"', $"not one quoted argument: {exec}");
        var argument = new StringBuilder();
        // Walks between the outer quotes, so text[i + 1] is at most the closing one. A folder
        // named back\slash, with one backslash, has four in the file, two after the first pass and
        // one here; "100%%" becomes "100%".
        for (var i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '\\' && text[i + 1] is '"' or '`' or '$' or '\\') { argument.Append(text[i + 1]); i++; }
            else if (text[i] == '%' && text[i + 1] == '%') { argument.Append('%'); i++; }
            else argument.Append(text[i]);
        }
        return argument.ToString();
    }
}
