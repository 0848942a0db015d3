namespace Kivo.Game.Tests.services;

public sealed class AdsCappingTests : IDisposable
{
    private readonly AdsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// One row: the player's state, the controller's state and how long ago (seconds) and how
    /// many plays ago the last adverts were, then whether an interstitial may show. Default
    /// caps: 60 s between interstitials, 30 s before the first, 20 s after a watched rewarded
    /// video, 10 plays override the time caps.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, float, int, bool, float, bool> Rows => new()
    {
        // case,                               vip,   init,  showing, requesting, sinceRewarded, plays, shownBefore, sinceInterstitial, allowed
        { "everything allows",                 false, true,  false,   false,      1000f,         0,     true,        60f,               true },
        { "VIP never sees one",                true,  true,  false,   false,      1000f,         10,    true,        1000f,             false },
        { "not started",                       false, false, false,   false,      1000f,         10,    true,        1000f,             false },
        { "waiting to show one",               false, true,  true,    false,      1000f,         10,    true,        1000f,             false },
        { "a load is under way",               false, true,  false,   true,       1000f,         10,    true,        1000f,             false },
        { "19.75 s after a rewarded video",    false, true,  false,   false,      19.75f,        10,    true,        1000f,             false },
        { "20 s after a rewarded video",       false, true,  false,   false,      20f,           10,    true,        1000f,             true },
        { "10 plays beat the time cap",        false, true,  false,   false,      1000f,         10,    true,        0f,                true },
        { "9 plays do not",                    false, true,  false,   false,      1000f,         9,     true,        59.75f,            false },
        { "first one before 30 s",             false, true,  false,   false,      1000f,         0,     false,       29.75f,            false },
        { "first one at 30 s",                 false, true,  false,   false,      1000f,         0,     false,       30f,               true },
        { "later one at 30 s",                 false, true,  false,   false,      1000f,         0,     true,        30f,               false },
        { "later one at 60 s",                 false, true,  false,   false,      1000f,         9,     true,        60f,               true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheCapsDecideInTheirOrder(string @case, bool vip, bool initialised, bool showing, bool requesting,
        float sinceRewarded, int plays, bool shownBefore, float sinceInterstitial, bool allowed)
    {
        _ = @case;
        var ads = initialised ? f.Start() : f.Ads;
        var profile = Profile.Instance;
        profile.VIP = vip;
        profile.PlayCount = 40;
        ads.nPlaysUntilLastAd = 40 - plays;
        ads.showingInterstitial = showing;
        ads.requestingInterstitial = requesting;
        ads.interstitialShown = shownBefore;
        ads.lastRewardedVideoShowTime = f.Now - sinceRewarded;
        ads.lastInterstitialShowTime = f.Now - sinceInterstitial;

        Assert.Equal(allowed, ads.CanShowInterstitial);
    }

    [Fact]
    public void TheFirstCapCountsFromInitAndARefusedRequestFinishesAtOnce()
    {
        f.Host.Step(400); // 100 s before the controller starts
        var ads = f.Start();
        ads.InterstitialAllowed = true;
        f.Network.Loaded();
        f.Network.InterstitialReady = true;
        var finished = 0;

        f.Host.RunSeconds(29.75f);
        ads.ShowInterstitial(() => finished++);
        Assert.Equal(1, finished);
        Assert.Empty(f.Events);

        // Ten completed plays since Init lift the time cap.
        Profile.Instance.PlayCount += 10;
        ads.ShowInterstitial(() => finished++);
        Assert.Equal(["ad_fs_requested"], f.Events);
        Assert.Contains("ShowInterstitial", f.Network.Calls);
        Assert.Equal(1, finished); // this one waits for the advert to open
    }
}
