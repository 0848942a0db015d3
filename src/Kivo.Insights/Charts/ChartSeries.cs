namespace Kivo.Insights.Charts;

/// <summary>One row of bars: a name for the legend, a value per category, a colour ("#rrggbb").</summary>
internal sealed record ChartSeries(string Name, IReadOnlyList<double> Values, string Color);
