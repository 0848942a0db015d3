using System.Reflection;

namespace Kivo.Package;

/// <summary>The text files a package carries (launcher, desktop entry, Info.plist, read-me), with "{name}" placeholders filled.</summary>
internal static class Templates
{
    public static string Text(string name, IReadOnlyDictionary<string, string>? values = null)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"templates/{name}")
            ?? throw new InvalidOperationException($"the template '{name}' is not built into the packager");
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        foreach (var (key, value) in values ?? new Dictionary<string, string>())
            text = text.Replace("{" + key + "}", value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Writes a template; Unix line ends, executable when asked (launchers and scripts).</summary>
    public static void Write(string name, string path, bool executable = false, IReadOnlyDictionary<string, string>? values = null)
    {
        File.WriteAllText(path, Text(name, values).ReplaceLineEndings("\n"));
        if (executable && !OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
    }
}
