namespace Kivo.Insights.Charts;

/// <summary>One picture of the report: a PNG drawn at twice its shown size, so it stays sharp on dense screens.</summary>
internal sealed record Chart(string Id, string Title, string Caption, byte[] Png, int Width, int Height);
