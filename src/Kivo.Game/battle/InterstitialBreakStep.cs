using Kivo;

/// <summary>
/// The interstitial at a level's end: asked for in the break after the level's last building,
/// once the banner has been answered, when the capping rules allow one; it marks the break when
/// the advert covered the screen. Breaks after the other buildings never ask for one. The request settles when the advert
/// opens (or failed, or was not there); an advert that opened holds the break until it closes,
/// so the next building or level does not come in behind it.
/// </summary>
public sealed class InterstitialBreakStep : IBreakStep
{
    public int BreakOrder => global::BreakOrder.Interstitial;

    public bool WantsBreak(BuildingBreak pause) => pause.LastOfLevel && Ads.Instance.CanShowInterstitial;

    public void ShowBreak(BuildingBreak pause, Action done)
    {
        var ads = Ads.Instance;
        var shownBefore = ads.InterstitialsShown;
        ads.ShowInterstitial(() =>
        {
            if (ads.InterstitialsShown == shownBefore)
            {
                done();
                return;
            }
            pause.AdvertShown = true;
            if (!ads.InterstitialOnScreen)
            {
                done();
                return;
            }
            void Closed()
            {
                ads.InterstitialClosed -= Closed;
                done();
            }
            ads.InterstitialClosed += Closed;
        });
    }
}
