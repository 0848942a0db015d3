/// <summary>
/// What the player pays in banked coins: a trooper, and an upgrade of a trooper to the next kind.
/// Both rise with the level (counting rounds through the list), an upgrade also with the kind it
/// starts from.
/// </summary>
public static class TroopPrices
{
    public const int TrooperBase = 20;
    public const int TrooperPerLevel = 6;
    public const int UpgradeBase = 30;
    public const int UpgradePerLevel = 8;
    public const int UpgradePerKind = 25;

    /// <summary>A new trooper at level <paramref name="overall"/> (1 for the first level of the first round).</summary>
    public static int Trooper(int overall) => TrooperBase + TrooperPerLevel * (Math.Max(1, overall) - 1);

    /// <summary>Raising a trooper of kind <paramref name="from"/> to the next kind.</summary>
    public static int Upgrade(int overall, TrooperType from) => UpgradeBase + UpgradePerLevel * (Math.Max(1, overall) - 1) + UpgradePerKind * (int)from;
}
