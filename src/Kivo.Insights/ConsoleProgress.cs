using System.Diagnostics;
using System.Globalization;

namespace Kivo.Insights;

/// <summary>
/// A progress bar for work that may take a while: silent for the first <see cref="Delay"/> (a
/// small report is done before anyone would look), then redrawn in place on a terminal, or one
/// line per tenth when the output goes to a file or a pipe.
/// </summary>
internal sealed class ConsoleProgress
{
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);
    private const int BarWidth = 30;
    private static readonly TimeSpan RedrawEvery = TimeSpan.FromMilliseconds(100);

    private readonly TextWriter output;
    private readonly bool inPlace;
    private readonly Func<TimeSpan> elapsed;
    private TimeSpan lastDrawn = TimeSpan.MinValue;
    private int lastTenth = -1;
    private bool shown;

    public ConsoleProgress(TextWriter output, bool inPlace, Func<TimeSpan>? elapsed = null)
    {
        this.output = output;
        this.inPlace = inPlace;
        if (elapsed is null)
        {
            var clock = Stopwatch.StartNew();
            elapsed = () => clock.Elapsed;
        }
        this.elapsed = elapsed;
    }

    /// <summary>For the console: in place when the error output is a terminal.</summary>
    public static ConsoleProgress ForConsole() => new(Console.Error, !Console.IsErrorRedirected);

    /// <summary>Whether the bar has been shown at all.</summary>
    public bool Shown => shown;

    public void Report(double fraction, string stage)
    {
        var now = elapsed();
        if (now < Delay) return;
        fraction = Math.Clamp(fraction, 0, 1);
        if (inPlace)
        {
            if (shown && now - lastDrawn < RedrawEvery) return;
            lastDrawn = now;
            var filled = (int)Math.Round(fraction * BarWidth);
            output.Write($"\r[{new string('#', filled)}{new string('.', BarWidth - filled)}] {Percent(fraction),4} {stage,-24}");
        }
        else
        {
            var tenth = (int)(fraction * 10);
            if (tenth == lastTenth) return;
            lastTenth = tenth;
            output.WriteLine($"insights: {Percent(tenth / 10.0)} {stage}");
        }
        shown = true;
        output.Flush();
    }

    /// <summary>Ends the bar (a full bar and a line end) if it was shown.</summary>
    public void Done()
    {
        if (!shown) return;
        if (inPlace) output.WriteLine($"\r[{new string('#', BarWidth)}] 100% {"done",-24}");
        else if (lastTenth < 10) output.WriteLine("insights: 100% done");
        output.Flush();
    }

    private static string Percent(double fraction) => ((int)(fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%";
}
