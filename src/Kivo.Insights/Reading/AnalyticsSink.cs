namespace Kivo.Insights.Reading;

/// <summary>The three analytics services the game writes every event to, each into files of its own.</summary>
internal enum AnalyticsSink
{
    Cloud,
    Social,
    Design,
}
