/*
 * Counts shows and clicks per promotion id as events pass through Add, and Result lists them by
 * shows, highest first, with ties in ordinal id order.
 */
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

internal sealed class PromotionTally
{
    private readonly Dictionary<string, (int Shows, int Clicks)> entries = new(StringComparer.Ordinal);

    public void Add(in MergedEvent e)
    {
        var show = e.Name == KnownEvents.PromoShow;
        if (!show && e.Name != KnownEvents.PromoClicked) return;
        var id = e.Parameters["id"] ?? "(no id)";
        var (s, c) = entries.GetValueOrDefault(id);
        // A click whose show was not logged still makes an entry, with 0 shows.
        entries[id] = show ? (s + 1, c) : (s, c + 1);
    }

    public IReadOnlyList<PromotionEntry> Result() =>
        entries.OrderByDescending(e => e.Value.Shows).ThenBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => new PromotionEntry(e.Key, e.Value.Shows, e.Value.Clicks)).ToArray();
}
