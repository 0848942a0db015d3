using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The player's trooper buttons: a new trooper of the player's own and an upgrade of the weakest
/// of them, each paid for with banked coins at a price that rises with the level and with the army
/// already owned. What is bought joins the player's army (<see cref="PlayerArmyRoster"/>), which
/// stands again in every later battle. A purchase the coins do not reach (or that has no place or
/// no trooper of the player's to raise) is refused with a short message and costs nothing. The
/// buttons show the price and look dimmed while it is out of reach.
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

    /// <summary>Celebrates a purchase over the button that made it (optional).</summary>
    public UiBurst? burst;
    [Wired]
    public HudMessage? message;
    [Wired]
    public BattleLevel? level;
    [Wired]
    public PlayerArmyRoster? army;

    /// <summary>The upgrade button's detail line, which names what the upgrade makes ("Stone thrower → Archer"), or why there is none.</summary>
    public Text? upgradeCaption;

    /// <summary>The buy button's detail line: what joins the army, or why nothing can.</summary>
    public Text? buyDetail;

    /// <summary>Shows the trooper a purchase made or raised.</summary>
    public PurchaseHighlight? highlight;

    /// <summary>Troopers the battle has places for.</summary>
    public int maxTroopers = TrooperContent.Places;

    private int shownCoins = -1;
    private int shownTroopers = -1;
    private TrooperType? shownWeakest;
    private int shownRanks = -1;

    private int Overall => level is not null ? level.Overall : 1;

    public int TrooperPrice => TroopPrices.Trooper(Overall, army?.Count ?? 0);

    /// <summary>The price of the next upgrade, or none when the player has no trooper to raise.</summary>
    public int? UpgradePrice => army?.Weakest is { } t && t < TrooperType.UFO ? TroopPrices.Upgrade(Overall, t, army.Ranks) : null;

    // The level's troopers are the level's: only what the player bought is theirs to raise.
    public const string NoneToUpgradeMessage = "Only troopers you buy can be upgraded";
    public const string TopRankMessage = "Your troopers are all at the top rank";
    public const string UpgradeCaption = "Upgrade";

    /// <summary>The upgrade's detail line while the player owns no trooper.</summary>
    public const string NoneToUpgradeLine = "buy a trooper first";
    public const string TopRankLine = "all at the top rank";
    public const string FullLine = "army full";

    /// <summary>What a bought trooper is: "+1 Stone thrower".</summary>
    public static readonly string BuyLine = "+1 " + TrooperNames.Of(TrooperType.Stone);

    /// <summary>"Army full: the field holds 15 troopers".</summary>
    public string FullMessage => $"Army full: the field holds {maxTroopers} troopers";

    protected override void OnCreated()
    {
        buyButton?.OnClick.AddListener(() => TryBuy());
        upgradeButton?.OnClick.AddListener(() => TryUpgrade());
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Adds a stone trooper to the player's army if there is a place and the coins reach; says why not otherwise.</summary>
    public bool TryBuy()
    {
        var troops = TrooperManager.Instance;
        if (troops is null || army is null) return Refuse("No battle is running");
        if (troops.Troopers.Count >= maxTroopers) return Refuse(FullMessage);
        var price = TrooperPrice;
        if (!Spend(price)) return false;
        Analytics.Instance.LogEvent(GameEvents.PURCHASE, (GameEvents.KIND, GameEvents.PURCHASE_TROOPER), (GameEvents.PRICE, price), (GameEvents.LEVEL, Overall));
        var trooper = army.Enlist(troops);
        highlight?.Show(trooper, "+1");
        Refresh();
        if (buyButton is not null) burst?.Play(buyButton.RectTransform, UiStyle.Green, 180f);
        return true;
    }

    /// <summary>Raises the player's weakest trooper (the first of the lowest kind) to the next kind if the coins reach.</summary>
    public bool TryUpgrade()
    {
        var troops = TrooperManager.Instance;
        if (troops is null || army is null) return Refuse("No battle is running");
        if (army.Weakest is not { } weakest) return Refuse(NoneToUpgradeMessage);
        if (weakest == TrooperType.UFO) return Refuse(TopRankMessage);
        var price = TroopPrices.Upgrade(Overall, weakest, army.Ranks);
        if (!Spend(price)) return false;
        Analytics.Instance.LogEvent(GameEvents.PURCHASE, (GameEvents.KIND, GameEvents.PURCHASE_UPGRADE), (GameEvents.PRICE, price), (GameEvents.LEVEL, Overall));
        if (army.UpgradeWeakest(troops) is { } raised) highlight?.Show(raised, TrooperNames.Of(raised.Type) + "!");
        Refresh();
        if (upgradeButton is not null) burst?.Play(upgradeButton.RectTransform, UiStyle.Blue, 180f);
        return true;
    }

    private bool Spend(int price)
    {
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

    private void Refresh()
    {
        var coins = Profile.Instance.CoinAmount;
        var count = TrooperManager.Instance?.Troopers.Count ?? 0;
        var weakest = army?.Weakest;
        var ranks = army?.Ranks ?? 0;
        if (coins == shownCoins && count == shownTroopers && weakest == shownWeakest && ranks == shownRanks) return;
        (shownCoins, shownTroopers, shownWeakest, shownRanks) = (coins, count, weakest, ranks);
        var full = count >= maxTroopers;
        Show(buyButton, buyPrice, full ? "" : Coins(TrooperPrice), !full && coins >= TrooperPrice);
        if (buyDetail is not null) buyDetail.Content = full ? FullLine : BuyLine;
        var upgrade = UpgradePrice;
        Show(upgradeButton, upgradePrice, upgrade is { } p ? Coins(p) : "", upgrade is { } q && coins >= q);
        if (upgradeCaption is not null) upgradeCaption.Content = weakest is { } w && w < TrooperType.UFO ? TrooperNames.Upgrade(w) : weakest is null ? NoneToUpgradeLine : TopRankLine;
    }

    private static void Show(Button? button, Text? price, string text, bool affordable)
    {
        if (price is not null) price.Content = text;
        // Still clickable when out of reach, so the player hears why.
        if (button?.GetComponent<AffordableLook>() is { } look) look.Set(affordable);
        else if (button?.TargetGraphic is { } graphic) graphic.Alpha = affordable ? 1f : 0.6f;
    }

    private static string Coins(int n) => n.ToString(CultureInfo.InvariantCulture);
}
