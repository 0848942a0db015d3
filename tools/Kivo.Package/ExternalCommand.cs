using System.Diagnostics;

namespace Kivo.Package;

/// <summary>Runs a program with its arguments as a list (no shell), either showing its output or capturing it.</summary>
internal static class ExternalCommand
{
    /// <summary>Runs with the output going to this console; a non-zero exit is a <see cref="PackageException"/>.</summary>
    public static void Run(string program, IEnumerable<string> arguments, string workingDirectory)
    {
        var info = Start(program, arguments, workingDirectory, capture: false);
        using var process = Process.Start(info) ?? throw new PackageException($"'{program}' could not be started");
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new PackageException($"'{program} {string.Join(' ', info.ArgumentList)}' failed with exit code {process.ExitCode}");
    }

    /// <summary>Runs and returns what it printed, or null when it could not start or failed.</summary>
    public static string? Capture(string program, IEnumerable<string> arguments, string workingDirectory)
    {
        try
        {
            using var process = Process.Start(Start(program, arguments, workingDirectory, capture: true));
            if (process is null) return null;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            _ = error.Result;
            return process.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static ProcessStartInfo Start(string program, IEnumerable<string> arguments, string workingDirectory, bool capture)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            UseShellExecute = false,
            RedirectStandardOutput = capture,
            RedirectStandardError = capture,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }
}
