namespace Kivo;

/// <summary>
/// The demo's network: a fixed script that refuses now and then, so a demo run shows the failure
/// paths and their toasts as well as the adverts. The first three interstitial loads (one whole
/// load cycle) go unfilled, every third rewarded-video load goes unfilled, every third
/// interstitial and every fourth rewarded video fail to show.
/// </summary>
public sealed class DemoAdOutcomes : IAdOutcomes
{
    private int interstitialLoads;
    private int rewardedLoads;
    private int interstitialShows;
    private int rewardedShows;

    public bool Fills(DesktopAdvertKind kind) =>
        kind == DesktopAdvertKind.Interstitial ? ++interstitialLoads > 3 : ++rewardedLoads % 3 != 0;

    public bool ShowFails(DesktopAdvertKind kind) =>
        kind == DesktopAdvertKind.Interstitial ? ++interstitialShows % 3 == 0 : ++rewardedShows % 4 == 0;
}
