/*
 * Adds up purchases and coins per kind, and uses per skill, from the events given to Add; Result
 * lists both by count, with ties in ordinal name order.
 */
using Kivo.Insights.Merging;

namespace Kivo.Insights.Analysis;

internal sealed class ShopTally
{
    private readonly Dictionary<string, (int Count, long Coins)> purchases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> skills = new(StringComparer.Ordinal);

    public void Add(in MergedEvent e)
    {
        if (e.Name == GameEvents.PURCHASE)
        {
            var kind = e.Parameters[GameEvents.KIND] ?? "(no kind)";
            // A null, zero or negative price adds no coins, but the purchase still counts: prices
            // of 50 and -5 give 2 purchases and 50 coins.
            var price = Numbers.Int(e.Parameters[GameEvents.PRICE]) is { } p && p > 0 ? p : 0;
            var (n, coins) = purchases.GetValueOrDefault(kind);
            purchases[kind] = (n + 1, coins + price);
        }
        else if (e.Name == GameEvents.SKILL_USED)
        {
            var skill = e.Parameters[GameEvents.SKILL] ?? "(no name)";
            skills[skill] = skills.GetValueOrDefault(skill) + 1;
        }
    }

    /// <summary>
    /// Kinds rank by number of purchases, not by coins spent.
    /// </summary>
    public ShopStats Result() => new(
        purchases.OrderByDescending(p => p.Value.Count).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => new ShopStats.Purchase(p.Key, p.Value.Count, p.Value.Coins)).ToArray(),
        skills.OrderByDescending(s => s.Value).ThenBy(s => s.Key, StringComparer.Ordinal).Select(s => new ShopStats.Skill(s.Key, s.Value)).ToArray());
}
