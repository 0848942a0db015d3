using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Where the battle meets the ad controller: interstitials are allowed while the battle runs,
/// every fallen building is a completed play (<see cref="Profile.PlayCount"/>), and the break
/// after a fall offers an interstitial.
/// </summary>
public sealed class BattleAds : Behaviour
{
    [Wired]
    public BreakCoordinator? coordinator;

    private readonly InterstitialBreakStep step = new();

    protected override void OnEnabled()
    {
        Ads.Instance.InterstitialAllowed = true;
        if (coordinator is null) return;
        coordinator.Add(step);
        coordinator.BreakStarted += OnBreakStarted;
    }

    protected override void OnDisabled()
    {
        var ads = World.FindFirst<Ads>(includeInactive: true);
        if (ads is not null) ads.InterstitialAllowed = false;
        if (coordinator == null) return;
        coordinator.Remove(step);
        coordinator.BreakStarted -= OnBreakStarted;
    }

    private static void OnBreakStarted(BuildingBreak pause) => Profile.Instance.PlayCount++;
}
