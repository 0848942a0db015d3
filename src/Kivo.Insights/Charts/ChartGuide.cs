namespace Kivo.Insights.Charts;

/// <summary>A dashed line across a chart at <see cref="Value"/> (a limit to compare with), labelled.</summary>
internal sealed record ChartGuide(double Value, string Label);
