/// <summary>
/// What the player pays in banked coins: a trooper, and an upgrade of a trooper to the next kind.
/// Both rise with the level (counting rounds through the list) and with the army the player
/// already owns, which stays from battle to battle: each trooper owned makes the next one dearer,
/// each kind step owned the next upgrade; an upgrade also costs more the higher the kind it starts from.
/// </summary>
public static class TroopPrices
{
    public const int TrooperBase = 20;
    public const int TrooperPerLevel = 6;
    public const int TrooperPerOwned = 10;
    public const int UpgradeBase = 30;
    public const int UpgradePerLevel = 8;
    public const int UpgradePerKind = 25;
    public const int UpgradePerRankOwned = 6;

    /// <summary>A new trooper at level <paramref name="overall"/> (1 for the first level of the first round) with <paramref name="owned"/> troopers already the player's.</summary>
    public static int Trooper(int overall, int owned = 0) =>
        TrooperBase + TrooperPerLevel * (Math.Max(1, overall) - 1) + TrooperPerOwned * Math.Max(0, owned);

    /// <summary>Raising a trooper of kind <paramref name="from"/> to the next kind, the player's army holding <paramref name="ranksOwned"/> kind steps above Stone.</summary>
    public static int Upgrade(int overall, TrooperType from, int ranksOwned = 0) =>
        UpgradeBase + UpgradePerLevel * (Math.Max(1, overall) - 1) + UpgradePerKind * (int)from + UpgradePerRankOwned * Math.Max(0, ranksOwned);
}
