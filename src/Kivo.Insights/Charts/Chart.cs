namespace Kivo.Insights.Charts;

/// <summary>One picture of the report: an SVG document, shown <see cref="Width"/> by <see cref="Height"/> CSS pixels.</summary>
internal sealed record Chart(string Id, string Title, string Caption, string Svg, int Width, int Height);
