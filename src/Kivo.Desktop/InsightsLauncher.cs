using System.Runtime.CompilerServices;
using Kivo.Insights;

namespace Kivo.Desktop;

/// <summary>
/// Runs the insights report for the command line. The report's assembly, its plotting library
/// and their native drawing library are loaded only when this runs: the game never touches them.
/// </summary>
internal static class InsightsLauncher
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        var directories = options.InsightsDirectories is { Count: > 0 } given
            ? given
            : [CommandLine.ResolveDataDirectory(options.DataDirectory)];
        var command = new InsightsCommand(output, error, ConsoleProgress.ForConsole());
        return command.Run(directories, options.InsightsOut ?? DesktopOptions.DefaultInsightsOut);
    }
}
