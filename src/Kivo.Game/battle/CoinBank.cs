using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>
/// Banks the coins a dying zombie drops (one per dropped coin) into the player's profile, so they
/// survive a restart, and shows the banked total. Separate from <see cref="CoinFake"/>, the
/// on-screen counter, which keeps counting for show and stores nothing.
/// </summary>
public sealed class CoinBank : Behaviour
{
    public Text? text;

    /// <summary>Coins banked by this battle (the profile holds the total of every run).</summary>
    public int bankedThisBattle;

    protected override void OnEnabled() => Zombie.OnZombieDead += OnZombieDead;

    protected override void OnDisabled() => Zombie.OnZombieDead -= OnZombieDead;

    // Creates the profile with the battle, so a fresh one is written (and a bad file set aside) at once.
    protected override void OnFirstFrame() => Show(Profile.Instance.CoinAmount);

    /// <summary>The coins a zombie drops at death: none without a coin template.</summary>
    public static int CoinsDropped(Zombie zombie) => zombie.coinTemplate is null ? 0 : Zombie.CoinsPerDeath;

    private void OnZombieDead(Zombie zombie)
    {
        var coins = CoinsDropped(zombie);
        if (coins == 0) return;
        var profile = Profile.Instance;
        // Saturate instead of wrapping to a negative purse.
        profile.CoinAmount = (int)Math.Min(int.MaxValue, (long)profile.CoinAmount + coins);
        bankedThisBattle += coins;
        Show(profile.CoinAmount);
    }

    private void Show(int total)
    {
        if (text is not null) text.Content = Label(total);
    }

    public static string Label(int total) => "Banked " + total.ToString(CultureInfo.InvariantCulture);
}
