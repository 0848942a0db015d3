using System.Globalization;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Kivo.Insights.Charts;

/// <summary>
/// Draws the report's charts with ScottPlot: grouped bars over categories, horizontal funnels
/// and histograms, each with the same look. A chart with nothing to show is still drawn, with
/// a line saying so, so the page keeps its shape.
/// </summary>
internal sealed class ChartPainter
{
    public const int Width = 880;
    public const int Height = 330;
    public const int EmptyHeight = 110;

    // A chart of one or two categories still draws bars of a normal width.
    private const int MinimumSlots = 8;

    private static readonly Color GuideColor = Color.FromHex("#D1495B");
    private static readonly Color Ink = Color.FromHex("#2B2D42");
    private static readonly string[] FontPreference = ["DejaVu Sans", "Segoe UI", "Helvetica Neue", "Helvetica", "Arial", "Liberation Sans", "Noto Sans"];
    private const string FallbackFamilies = "Segoe UI, Helvetica, Arial, sans-serif";

    private readonly string font = ChooseFont();

    /// <summary>The sans-serif family the charts are lettered in: the first of the preferred ones this machine has.</summary>
    public string Font => font;

    public Chart Bars(string id, string title, string caption, string xLabel, string yLabel, IReadOnlyList<string> categories,
        IReadOnlyList<ChartSeries> series, ChartGuide? guide = null, string empty = "Nothing logged yet")
    {
        var plot = NewPlot(title, xLabel, yLabel);
        if (categories.Count == 0 || series.All(s => s.Values.All(v => v == 0)))
            return Empty(plot, id, title, caption, empty);
        var groups = series.Count;
        var stride = groups + 1;
        var bars = new List<Bar>();
        for (var c = 0; c < categories.Count; c++)
        {
            for (var s = 0; s < groups; s++)
            {
                var value = series[s].Values[c];
                bars.Add(new Bar
                {
                    Position = c * stride + s,
                    Value = value,
                    FillColor = Color.FromHex(series[s].Color),
                    LineWidth = 0,
                    Label = Label(value),
                });
            }
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 11;
        barPlot.ValueLabelStyle.FontName = font;
        barPlot.ValueLabelStyle.ForeColor = Ink;
        var centres = Enumerable.Range(0, categories.Count).Select(c => c * stride + (groups - 1) / 2.0).ToArray();
        plot.Axes.Bottom.TickGenerator = new NumericManual(centres, Thin(categories));
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Bottom.MinorTickStyle.Length = 0;
        var slots = Math.Max(categories.Count, MinimumSlots);
        var middle = (centres[0] + centres[^1]) / 2;
        var top = Math.Max(guide?.Value ?? 0, series.SelectMany(x => x.Values).Max());
        plot.Axes.SetLimits(middle - slots * stride / 2.0, middle + slots * stride / 2.0, 0, top * 1.18);
        if (series.All(x => x.Values.All(IsWhole)) && (guide is null || IsWhole(guide.Value))) WholeTicks(plot.Axes.Left);
        if (guide is not null) Guide(plot, guide);
        if (groups > 1 || guide is not null)
        {
            foreach (var x in series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = x.Name, FillColor = Color.FromHex(x.Color) });
            if (guide is not null) plot.Legend.ManualItems.Add(new LegendItem { LabelText = guide.Label, LineColor = GuideColor, LinePattern = LinePattern.Dashed, LineWidth = 2 });
            Legend(plot);
        }
        return Render(plot, id, title, caption);
    }

    /// <summary>Steps of a funnel from the top down, each bar labelled with its count and its share of the step before.</summary>
    public Chart Funnel(string id, string title, string caption, IReadOnlyList<(string Step, int Count)> steps, string color) =>
        Rows(id, title, caption, steps.Select((s, i) =>
        {
            var previous = i == 0 ? 0 : steps[i - 1].Count;
            var share = i == 0 ? "" : previous > 0 ? $"  ({Percent(s.Count, previous)} of the step before)" : "  (—)";
            return (s.Step, s.Count, s.Count.ToString("N0", CultureInfo.InvariantCulture) + share, color);
        }).ToArray(), "Nothing logged yet");

    /// <summary>One horizontal bar per row, top down, named on the left and labelled at its end.</summary>
    public Chart Rows(string id, string title, string caption, IReadOnlyList<(string Name, int Count, string Label, string Color)> rows, string empty)
    {
        var plot = NewPlot(title, "", "");
        if (rows.All(r => r.Count == 0)) return Empty(plot, id, title, caption, empty);
        var steps = rows;
        var bars = new List<Bar>();
        for (var i = 0; i < rows.Count; i++)
        {
            bars.Add(new Bar
            {
                Position = rows.Count - 1 - i,
                Value = rows[i].Count,
                FillColor = Color.FromHex(rows[i].Color),
                LineWidth = 0,
                Label = rows[i].Label,
                Orientation = Orientation.Horizontal,
            });
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.Horizontal = true;
        barPlot.ValueLabelStyle.FontSize = 12;
        barPlot.ValueLabelStyle.FontName = font;
        barPlot.ValueLabelStyle.ForeColor = Ink;
        plot.Axes.Left.TickGenerator = new NumericManual(
            Enumerable.Range(0, steps.Count).Select(i => (double)(steps.Count - 1 - i)).ToArray(), steps.Select(s => s.Name).ToArray());
        plot.Axes.Margins(left: 0, right: 0.45);
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Axes.Left.MinorTickStyle.Length = 0;
        plot.Axes.Bottom.MinorTickStyle.Length = 0;
        WholeTicks(plot.Axes.Bottom);
        plot.Grid.YAxisStyle.MajorLineStyle.Width = 0;
        return Render(plot, id, title, caption);
    }

    /// <summary>Counts in bins of <paramref name="binWidth"/> from 0, with a limit drawn as a vertical line.</summary>
    public Chart Histogram(string id, string title, string caption, string xLabel, string yLabel, double binWidth, IReadOnlyList<int> bins,
        ChartGuide? guide, string color, string empty)
    {
        var plot = NewPlot(title, xLabel, yLabel);
        if (bins.All(b => b == 0)) return Empty(plot, id, title, caption, empty);
        var bars = bins.Select((count, i) => new Bar
        {
            Position = (i + 0.5) * binWidth,
            Value = count,
            Size = binWidth * 0.92,
            FillColor = Color.FromHex(color),
            LineWidth = 0,
        }).ToList();
        plot.Add.Bars(bars);
        plot.Axes.Margins(bottom: 0, top: 0.12);
        plot.Axes.SetLimitsX(0, binWidth * bins.Count);
        WholeTicks(plot.Axes.Left);
        if (guide is not null)
        {
            var line = plot.Add.VerticalLine(guide.Value);
            line.Color = GuideColor;
            line.LineWidth = 2;
            line.LinePattern = LinePattern.Dashed;
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = guide.Label, LineColor = GuideColor, LinePattern = LinePattern.Dashed, LineWidth = 2 });
            Legend(plot);
        }
        return Render(plot, id, title, caption);
    }

    private Plot NewPlot(string title, string xLabel, string yLabel)
    {
        var plot = new Plot();
        plot.Font.Set(font);
        plot.Title(title, size: 15);
        plot.Axes.Title.Label.Bold = true;
        plot.Axes.Title.Label.ForeColor = Ink;
        if (xLabel.Length > 0) plot.XLabel(xLabel, size: 12);
        if (yLabel.Length > 0) plot.YLabel(yLabel, size: 12);
        plot.Axes.Bottom.Label.Bold = false;
        plot.Axes.Left.Label.Bold = false;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 11;
        plot.Axes.Left.TickLabelStyle.FontSize = 11;
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
        plot.Grid.MajorLineColor = Color.FromHex("#E6E8EE");
        plot.DataBackground.Color = Colors.White;
        plot.FigureBackground.Color = Colors.White;
        return plot;
    }

    // Below the chart, so it never hides a bar or its label.
    private void Legend(Plot plot)
    {
        plot.Legend.FontName = font;
        plot.Legend.FontSize = 11;
        plot.Legend.OutlineColor = Colors.Transparent;
        plot.Legend.ShadowColor = Colors.Transparent;
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.ShowLegend(Edge.Bottom);
    }

    private static void WholeTicks(ScottPlot.IAxis axis) => axis.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };

    private static bool IsWhole(double value) => Math.Abs(value - Math.Round(value)) < 1e-9;

    private static string Percent(int part, int whole) => (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static void Guide(Plot plot, ChartGuide guide)
    {
        var line = plot.Add.HorizontalLine(guide.Value);
        line.Color = GuideColor;
        line.LineWidth = 2;
        line.LinePattern = LinePattern.Dashed;
    }

    // Low, with its title kept: the page shows there is nothing without a tall blank.
    private Chart Empty(Plot plot, string id, string title, string caption, string message)
    {
        plot.Axes.SetLimits(0, 1, 0, 1);
        foreach (var axis in new ScottPlot.IAxis[] { plot.Axes.Bottom, plot.Axes.Left, plot.Axes.Right, plot.Axes.Top }) axis.IsVisible = false;
        plot.HideGrid();
        var text = plot.Add.Text(message, 0.5, 0.5);
        text.LabelFontSize = 14;
        text.LabelFontName = font;
        text.LabelFontColor = Color.FromHex("#8D93A5");
        text.LabelAlignment = Alignment.MiddleCenter;
        return Render(plot, id, title, caption, EmptyHeight);
    }

    // Drawn as SVG: sharp at any zoom, and several times quicker than a PNG of the same size.
    // Glyphs are placed by the library; a browser without the chosen family draws them in the next.
    private Chart Render(Plot plot, string id, string title, string caption, int height = Height)
    {
        var svg = plot.GetSvgXml(Width, height).Replace($"font-family=\"{font}\"", $"font-family=\"{font}, {FallbackFamilies}\"", StringComparison.Ordinal);
        return new Chart(id, title, caption, svg, Width, height);
    }

    // Long category lists keep every label apart by showing only some of them.
    private static string[] Thin(IReadOnlyList<string> categories)
    {
        var every = Math.Max(1, (int)Math.Ceiling(categories.Count / 24.0));
        return categories.Select((c, i) => i % every == 0 ? c : "").ToArray();
    }

    private static string Label(double value) =>
        value == 0 ? "" : Math.Abs(value - Math.Round(value)) < 1e-9 ? value.ToString("N0", CultureInfo.InvariantCulture) : value.ToString("0.#", CultureInfo.InvariantCulture);

    private static string ChooseFont()
    {
        foreach (var name in FontPreference)
        {
            // Typefaces are cached and shared by the plotting library: not ours to dispose.
            var typeface = Fonts.GetTypeface(name, bold: false, italic: false);
            if (string.Equals(typeface?.FamilyName, name, StringComparison.OrdinalIgnoreCase)) return name;
        }
        return Fonts.Default;
    }
}
