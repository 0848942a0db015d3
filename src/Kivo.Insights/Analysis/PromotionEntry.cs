namespace Kivo.Insights.Analysis;

/// <summary>One cross-promotion entry: impressions and taps.</summary>
internal sealed record PromotionEntry(string Id, int Shows, int Clicks);
