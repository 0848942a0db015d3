using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The player's trooper buttons: a new trooper and an upgrade of the weakest one, each paid for
/// with banked coins at a price that rises with the level. A purchase the coins do not reach (or
/// that has no place or no trooper to raise) is refused with a short message and costs nothing.
/// The buttons show the price and look dimmed while it is out of reach. Once the level's last
/// building has fallen nothing is sold: what was bought would be gone with the next level.
/// </summary>
public sealed class TroopShop : Behaviour
{
    [Wired]
    public Button? buyButton;
    [Wired]
    public Button? upgradeButton;
    [Wired]
    public Text? buyPrice;
    [Wired]
    public Text? upgradePrice;
    [Wired]
    public HudMessage? message;
    [Wired]
    public BattleLevel? level;

    /// <summary>Troopers the battle has places for.</summary>
    public int maxTroopers = TrooperContent.SlotColumns * TrooperContent.SlotRanks;

    private int shownCoins = -1;
    private int shownTroopers = -1;
    private TrooperType? shownWeakest;

    private int Overall => level is not null ? level.Overall : 1;

    public int TrooperPrice => TroopPrices.Trooper(Overall);

    /// <summary>The price of the next upgrade, or none when there is no trooper to raise.</summary>
    public int? UpgradePrice => Weakest() is { } t && t < TrooperType.UFO ? TroopPrices.Upgrade(Overall, t) : null;

    protected override void OnCreated()
    {
        buyButton?.OnClick.AddListener(() => TryBuy());
        upgradeButton?.OnClick.AddListener(() => TryUpgrade());
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Adds a stone trooper if there is a place and the coins reach; says why not otherwise.</summary>
    public bool TryBuy()
    {
        var troops = TrooperManager.Instance;
        if (troops is null) return Refuse("No battle is running");
        if (troops.Troopers.Count >= maxTroopers) return Refuse($"All {maxTroopers} places are taken");
        if (!Spend(TrooperPrice)) return false;
        troops.AddTrooper((int)TrooperType.Stone);
        Refresh();
        return true;
    }

    /// <summary>Raises the weakest trooper (the first of the lowest kind) to the next kind if the coins reach.</summary>
    public bool TryUpgrade()
    {
        var troops = TrooperManager.Instance;
        if (troops is null) return Refuse("No battle is running");
        var weakest = Weakest();
        if (weakest is null) return Refuse("No trooper to upgrade yet");
        if (weakest == TrooperType.UFO) return Refuse("Every trooper is at the top rank");
        if (!Spend(TroopPrices.Upgrade(Overall, weakest.Value))) return false;
        troops.UpgradeOneTrooper();
        Refresh();
        return true;
    }

    public const string LevelOverMessage = "The level is over: buy in the next one";

    private bool Spend(int price)
    {
        // Troopers bought now would leave with this battle when the next level loads.
        if (BreakCoordinator.Instance?.Current is { LastOfLevel: true }) return Refuse(LevelOverMessage);
        var profile = Profile.Instance;
        if (profile.CoinAmount < price)
            return Refuse($"Needs {Coins(price)} coins; you have {Coins(profile.CoinAmount)}");
        profile.CoinAmount -= price;
        return true;
    }

    private bool Refuse(string why)
    {
        message?.Show(why);
        return false;
    }

    private static TrooperType? Weakest()
    {
        var troops = TrooperManager.Instance;
        if (troops is null || troops.Troopers.Count == 0) return null;
        var weakest = TrooperType.UFO;
        foreach (var t in troops.Troopers)
            if (t != null && t.type < weakest) weakest = t.type;
        return weakest;
    }

    private void Refresh()
    {
        var coins = Profile.Instance.CoinAmount;
        var count = TrooperManager.Instance?.Troopers.Count ?? 0;
        var weakest = Weakest();
        if (coins == shownCoins && count == shownTroopers && weakest == shownWeakest) return;
        (shownCoins, shownTroopers, shownWeakest) = (coins, count, weakest);
        Show(buyButton, buyPrice, count >= maxTroopers ? "full" : Coins(TrooperPrice) + " coins", count < maxTroopers && coins >= TrooperPrice);
        var upgrade = UpgradePrice;
        Show(upgradeButton, upgradePrice, upgrade is { } p ? Coins(p) + " coins" : weakest is null ? "no troopers" : "top rank", upgrade is { } q && coins >= q);
    }

    private static void Show(Button? button, Text? price, string text, bool affordable)
    {
        if (price is not null) price.Content = text;
        // Still clickable when out of reach, so the player hears why.
        if (button?.TargetGraphic is { } graphic) graphic.Alpha = affordable ? 1f : 0.6f;
    }

    private static string Coins(int n) => n.ToString(CultureInfo.InvariantCulture);
}
