/*
 * Counts rating prompts and the stars picked as events pass through Add.
 */
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

internal sealed class RatingTally
{
    private readonly SortedDictionary<int, int> ratings = new();
    private int shown;

    public void Add(in MergedEvent e)
    {
        if (e.Name == GameEvents.RATING_PROMPT_SHOWN) shown++;
        else if (KnownEvents.Rating(e.Name) is { } stars) ratings[stars] = ratings.GetValueOrDefault(stars) + 1;
    }

    /// <summary>
    /// Held at 0 when ratings outnumber prompts: 2 shown and 3 rated gives 0, not -1.
    /// </summary>
    public RatingStats Result() => new(shown, ratings, Math.Max(0, shown - ratings.Values.Sum()));
}
