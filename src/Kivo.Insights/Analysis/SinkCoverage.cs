namespace Kivo.Insights.Analysis;

/// <summary>
/// How much of the story one sink holds: its events, and the events the other sinks hold that it
/// lacks (counted only for players with files of this sink).
/// </summary>
internal sealed record SinkCoverage(string Sink, int Events, int Missing);
