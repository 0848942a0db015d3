/*
 * Raises a running total on each zombie death event and redraws the label.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>An on-screen coin counter that counts up on every zombie death; it stores nothing.</summary>
public sealed class CoinFake : Behaviour
{
    /// <summary>
    /// Also holds the running total: with the defaults, two deaths take it from 1000 to 1200.
    /// </summary>
    public int startCoin = 1000;
    public int addCoin = 100;
    [Wired]
    public Text? text;

    protected override void OnFirstFrame()
    {
        Show();
        Zombie.OnZombieDead += OnZombieDead;
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this counter after its destruction.
    /// </summary>
    protected override void OnDestroyed() => Zombie.OnZombieDead -= OnZombieDead;

    private void OnZombieDead(Zombie zombie)
    {
        startCoin += addCoin;
        Show();
    }

    private void Show()
    {
        if (text is not null) text.Content = startCoin.ToString(CultureInfo.InvariantCulture);
    }
}
