using Kivo;

/// <summary>
/// The interstitial in the break after a fall: asked for when the capping rules allow one, it
/// marks the break when the advert covered the screen and lets the break go on once the request
/// is settled (the advert opened, failed or was not there).
/// </summary>
public sealed class InterstitialBreakStep : IBreakStep
{
    public int BreakOrder => global::BreakOrder.Interstitial;

    public bool WantsBreak(BuildingBreak pause) => Ads.Instance.CanShowInterstitial;

    public void ShowBreak(BuildingBreak pause, Action done)
    {
        var ads = Ads.Instance;
        var shownBefore = ads.InterstitialsShown;
        ads.ShowInterstitial(() =>
        {
            if (ads.InterstitialsShown > shownBefore) pause.AdvertShown = true;
            done();
        });
    }
}
