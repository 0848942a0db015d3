namespace Kivo.Insights.Analysis;

/// <summary>What banked coins were spent on, and the skills the player used.</summary>
internal sealed record ShopStats(IReadOnlyList<ShopStats.Purchase> Purchases, IReadOnlyList<ShopStats.Skill> Skills)
{
    internal sealed record Purchase(string Kind, int Count, long Coins);

    internal sealed record Skill(string Name, int Uses);
}
