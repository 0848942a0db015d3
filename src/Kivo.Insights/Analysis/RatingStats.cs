namespace Kivo.Insights.Analysis;

/// <summary>The rating prompt: times shown, the ratings picked (stars → count) and the prompts closed without one.</summary>
internal sealed record RatingStats(int Shown, IReadOnlyDictionary<int, int> Ratings, int ClosedWithoutRating);
