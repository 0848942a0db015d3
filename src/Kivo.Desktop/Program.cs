/*
 * Parses the command line, answers errors, help and version itself, and otherwise returns the exit
 * code of the insights report or the desktop runner.
 */
using Kivo.Engine.Platform;

namespace Kivo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Must precede the first use of Console.Out or Console.Error, because .NET caches those
        // writers once opened.
        WindowsConsole.AttachToParent();
        var (options, problem) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"{ProgramName.Current}: {problem}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(BuildInfo.Describe());
            return 0;
        }
        // An empty list still selects the report, which then reads the resolved data directory;
        // only null goes on to the runner.
        if (options.InsightsDirectories is not null) return InsightsLauncher.Run(options, Console.Out, Console.Error);
        return new DesktopRunner(Console.Out, Console.Error).Run(options);
    }
}
