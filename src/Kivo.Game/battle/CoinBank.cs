using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Banks the coins a dying zombie drops (one per dropped coin) into the player's profile, so they
/// survive a restart, and shows the player's one purse: the banked total, which is what can be
/// spent (it moves at once when a trooper is bought), and beside it what this battle's level has
/// brought in ("+12 this level"). Separate from <see cref="CoinFake"/>, the spawner's counter,
/// which keeps counting and stores nothing.
/// </summary>
public sealed class CoinBank : Behaviour
{
    /// <summary>The purse: what the player can spend.</summary>
    [Wired]
    public Text? text;

    /// <summary>The secondary line: what this level has brought in.</summary>
    public Text? earnedText;

    /// <summary>Counts coins won up on the purse as they land (spending shows at once); optional.</summary>
    public NumberRollUp? rollUp;

    /// <summary>The purse shows what can be spent (no count is rolling toward it).</summary>
    public bool Settled => rollUp is not { Rolling: true };

    /// <summary>Coins banked by this battle from dropped coins (the profile holds the total of every run).</summary>
    public int bankedThisBattle;

    /// <summary>Coins this battle added as rewards (a video watched).</summary>
    public int rewardedThisBattle;

    /// <summary>What this level has brought in: dropped coins and rewards.</summary>
    public int EarnedThisBattle => (int)Math.Min(int.MaxValue, (long)bankedThisBattle + rewardedThisBattle);

    private int shown = -1;
    private int shownEarned = -1;

    protected override void OnEnabled() => Zombie.OnZombieDead += OnZombieDead;

    protected override void OnDisabled() => Zombie.OnZombieDead -= OnZombieDead;

    // Creates the profile with the battle, so a fresh one is written (and a bad file set aside) at once.
    protected override void OnFirstFrame() => Show(Profile.Instance.CoinAmount);

    // Coins spent elsewhere (the trooper shop) show at once; the text is only rebuilt on a change.
    protected override void OnFrame()
    {
        if (!Profile.Available) return;
        var total = Profile.Instance.CoinAmount;
        if (total != shown) Show(total);
    }

    private void ShowEarned()
    {
        var earned = EarnedThisBattle;
        if (earned == shownEarned) return;
        shownEarned = earned;
        if (earnedText is null) return;
        earnedText.Content = EarnedLabel(earned);
        // Shown once the level has brought something in; the amount makes room for it above.
        var shownLine = earned > 0;
        if (earnedText.SceneObject.ActiveSelf == shownLine) return;
        earnedText.SceneObject.SetActive(shownLine);
        if (text is not null) text.RectTransform.AnchoredPosition = shownLine ? PurseContent.AmountWithEarned : PurseContent.AmountAlone;
    }

    /// <summary>The coins a zombie drops at death: none without a coin template.</summary>
    public static int CoinsDropped(Zombie zombie) => zombie.coinTemplate is null ? 0 : Zombie.CoinsPerDeath;

    private void OnZombieDead(Zombie zombie)
    {
        var coins = CoinsDropped(zombie);
        if (coins == 0) return;
        Deposit(coins);
        bankedThisBattle += coins;
        ShowEarned();
    }

    /// <summary>Banks a reward (not counted as dropped coins); gives the coins actually added.</summary>
    public int BankReward(int coins)
    {
        if (coins <= 0) return 0;
        var added = Deposit(coins);
        rewardedThisBattle = (int)Math.Min(int.MaxValue, (long)rewardedThisBattle + added);
        ShowEarned();
        return added;
    }

    // Saturates instead of wrapping to a negative purse.
    private int Deposit(int coins)
    {
        var profile = Profile.Instance;
        var before = profile.CoinAmount;
        profile.CoinAmount = (int)Math.Min(int.MaxValue, (long)before + coins);
        Show(profile.CoinAmount);
        return profile.CoinAmount - before;
    }

    private void Show(int total)
    {
        var gained = shown >= 0 && total > shown;
        shown = total;
        if (rollUp is not null)
        {
            if (gained) rollUp.RollTo(total);
            else rollUp.Set(total);
        }
        else if (text is not null) text.Content = Label(total);
        ShowEarned();
    }

    /// <summary>The purse: the number alone, beside its coin.</summary>
    public static string Label(int total) => total.ToString(CultureInfo.InvariantCulture);

    /// <summary>"+12 this level".</summary>
    public static string EarnedLabel(int earned) => "+" + earned.ToString(CultureInfo.InvariantCulture) + " this level";
}
