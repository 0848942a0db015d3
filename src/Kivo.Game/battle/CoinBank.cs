using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Banks the coins a dying zombie drops (one per dropped coin) into the player's profile, so they
/// survive a restart, and shows the banked total, also after coins are spent (a trooper bought).
/// Separate from <see cref="CoinFake"/>, the on-screen counter, which keeps counting for show and
/// stores nothing.
/// </summary>
public sealed class CoinBank : Behaviour
{
    [Wired]
    public Text? text;

    /// <summary>Coins banked by this battle (the profile holds the total of every run).</summary>
    public int bankedThisBattle;

    private int shown = -1;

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

    /// <summary>The coins a zombie drops at death: none without a coin template.</summary>
    public static int CoinsDropped(Zombie zombie) => zombie.coinTemplate is null ? 0 : Zombie.CoinsPerDeath;

    private void OnZombieDead(Zombie zombie)
    {
        var coins = CoinsDropped(zombie);
        if (coins == 0) return;
        Deposit(coins);
        bankedThisBattle += coins;
    }

    /// <summary>Banks a reward (not counted as dropped coins); gives the coins actually added.</summary>
    public int BankReward(int coins)
    {
        if (coins <= 0) return 0;
        return Deposit(coins);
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
        shown = total;
        if (text is not null) text.Content = Label(total);
    }

    public static string Label(int total) => "Banked " + total.ToString(CultureInfo.InvariantCulture);
}
