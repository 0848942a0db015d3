namespace Kivo.Desktop;

/// <summary>
/// The program's name as the player started it, for the usage text and one-line errors: "kivo"
/// from the Linux package, "Kivo.exe" on Windows, and the assembly's name when the .NET host runs
/// it (`dotnet Kivo.Desktop.dll`, `dotnet run`), where the host's own name would mislead.
/// </summary>
internal static class ProgramName
{
    public const string AssemblyName = "Kivo.Desktop";

    /// <summary>The name of this run's program.</summary>
    public static string Current { get; } = Of(Environment.ProcessPath);

    /// <summary>The name for a process started from <paramref name="processPath"/> (none: the assembly's).</summary>
    public static string Of(string? processPath)
    {
        if (string.IsNullOrWhiteSpace(processPath)) return AssemblyName;
        // Either separator, so a path reads the same whatever system reports it.
        var path = processPath.TrimEnd('/', '\\');
        var file = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        var stem = file.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) ? file[..^4] : file;
        return stem.Length == 0 || stem.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? AssemblyName : file;
    }
}
