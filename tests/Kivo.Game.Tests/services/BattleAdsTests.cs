/*
 * Plays a scene of three buildings to check where adverts meet the battle. The constructor builds
 * the scene inactive, wires Gameplay, BreakCoordinator, BattleAds, the coin bank and the rewarded
 * offer together, then activates it. Tests knock buildings down with Fall, let the break after
 * each one run, and answer in the advert network's place through f.Network. The break after the
 * last building may stay open for an interstitial, while the rewarded offer depends on banked
 * coins and an available video.
 */
using Kivo.Engine.Core;
using Kivo.Engine.UI;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.services;

/// <summary>The battle's side of the adverts: plays counted at each fall, the interstitial at the level's end, the HUD's rewarded offer.</summary>
public sealed class BattleAdsTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly Gameplay gameplay;
    private readonly BreakCoordinator breaks;
    private readonly CoinBank bank;
    private readonly RewardedOffer offer;

    public BattleAdsTests()
    {
        var world = f.World;
        // Stays inactive until the wiring is done, so the components do not start with their
        // references and the building row still unset.
        var root = new SceneObject(world, "Gameplay", active: false);
        gameplay = root.AddComponent<Gameplay>();
        gameplay.buildings = Enumerable.Range(0, 3)
            .Select(_ => BattleFixture.MakeBuilding<Building>(world, parts: 4, health: 2, active: false)).ToArray();
        breaks = root.AddComponent<BreakCoordinator>();
        breaks.gameplay = gameplay;
        // Waits of 0.75 s after the last fall rely on this being shorter: by then the advert has
        // been asked for.
        breaks.settleSeconds = 0.5f;
        root.AddComponent<BattleAds>().coordinator = breaks;
        var hud = new SceneObject(world, "Hud", root.Transform);
        hud.AddComponent<RectTransform>();
        hud.AddComponent<Canvas>();
        bank = new SceneObject(world, "Bank", hud.Transform).AddComponent<CoinBank>();
        offer = RewardedOfferBuilder.Build(world, hud.Transform, bank);
        root.SetActive(true);
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The reference is taken before the building is destroyed because Gameplay may move on to the
    /// next one; the single frame lets the battle notice the fall.
    /// </summary>
    private Building Fall()
    {
        var fallen = gameplay.Building!;
        fallen.Destroy();
        f.Host.Step();
        return fallen;
    }

    [Fact]
    public void EveryFallenBuildingIsACompletedPlay()
    {
        var before = Profile.Instance.PlayCount;
        Fall();
        // Gives the first break time to end, so that the second Fall hits the next building.
        f.Host.RunSeconds(1f);
        Fall();
        Assert.Equal(before + 2, Profile.Instance.PlayCount);
        Assert.True(f.Ads.InterstitialAllowed);
    }

    /// <summary>Knocks down every building but the row's last, each break running to its end.</summary>
    private void FallAllButTheLast()
    {
        // With three buildings this makes two falls and leaves the third standing, so the caller's
        // own Fall ends the level.
        for (var i = 0; i < gameplay.buildings.Length - 1; i++)
        {
            Fall();
            Assert.True(f.Host.RunUntil(() => !breaks.InBreak, 600), "the break did not end");
        }
    }

    [Fact]
    public void OnlyTheLevelsEndAsksForAnInterstitialAndItHoldsTheBreakUntilTheAdvertHasClosed()
    {
        var ads = f.StartReady();
        f.Network.InterstitialReady = true;
        BuildingBreak? pause = null;
        // Raised for each break, so after the final Fall the variable holds the level's last one.
        breaks.BreakStarted += b => pause = b;

        FallAllButTheLast();
        // An interstitial was ready all along, so its absence shows that breaks between buildings
        // do not ask for one.
        Assert.DoesNotContain("ShowInterstitial", f.Network.Calls);
        Assert.Equal(0, ads.InterstitialsShown);

        var fallen = Fall();
        Assert.True(pause!.LastOfLevel);
        f.Host.RunSeconds(0.75f);
        Assert.Single(f.Network.Calls, c => c == "ShowInterstitial");

        f.Network.InterstitialShown();
        f.Host.Step(2);
        Assert.True(pause.AdvertShown);
        Assert.True(ads.InterstitialOnScreen);
        Assert.Equal(1, ads.InterstitialsShown);
        // Far longer than the settle time, so only the open advert can still be holding the break.
        f.Host.RunSeconds(2f);
        Assert.True(breaks.InBreak); // the level does not end behind the advert

        f.Network.InterstitialCloses();
        f.Host.Step(2);
        Assert.False(ads.InterstitialOnScreen);
        Assert.False(breaks.InBreak);
        // No building follows the last one, so the fallen one stays current.
        Assert.Same(fallen, gameplay.Building);
    }

    [Fact]
    public void AnInterstitialThatFailsToShowLetsTheLevelEndAtOnce()
    {
        f.StartReady();
        f.Network.InterstitialReady = true;
        BuildingBreak? pause = null;
        breaks.BreakStarted += b => pause = b;

        FallAllButTheLast();
        Fall();
        f.Host.RunSeconds(0.75f);
        f.Network.InterstitialShowFails();
        f.Host.Step(2);

        // The failure is reported as no advert shown, and two frames are enough for the break to
        // end.
        Assert.False(pause!.AdvertShown);
        Assert.False(breaks.InBreak);
    }

    [Fact]
    public void ALevelEndTheCapsRefuseShowsNoAdvertAndGoesOn()
    {
        f.Start(); // within the first 30 s
        BuildingBreak? pause = null;
        breaks.BreakStarted += b => pause = b;

        FallAllButTheLast();
        Fall();
        f.Host.RunSeconds(1f);

        Assert.DoesNotContain("ShowInterstitial", f.Network.Calls);
        Assert.True(pause!.LastOfLevel);
        Assert.False(pause.AdvertShown);
        Assert.Empty(pause.Shown);
        Assert.False(breaks.InBreak);
    }

    /// <summary>
    /// The label offers five times the coins, but the 40 are already banked, so a watched video
    /// adds the other four shares: 40 * 4 = 160. Closing early adds nothing and leaves the offer
    /// open for another try.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoState.Watched, 40 * 4, false)]
    [InlineData(RewardedVideoState.Closed, 0, true)]
    public void TheOfferMultipliesTheLastBuildingsCoinsOnlyWhenTheVideoWasWatched(RewardedVideoState outcome, int bonus, bool offeredAfter)
    {
        f.StartReady();
        f.Network.RewardedAvailable = true;
        f.Host.Step();
        Assert.False(offer.Offered); // nothing fell yet: nothing to multiply

        bank.bankedThisBattle = 40;
        Fall();
        f.Host.Step();
        Assert.True(offer.Offered);
        Assert.Equal(RewardedOffer.Label(40, 5), offer.label!.Content);
        // Read after the fall, so coins earned by the fall itself cannot be mistaken for the
        // bonus.
        var coins = Profile.Instance.CoinAmount;

        offer.button!.Press();
        f.Host.Step();
        Assert.False(offer.Offered); // a request is pending
        f.Network.VideoOpens();
        // The reward is reported before the close; without it, the close alone counts as not
        // watched.
        if (outcome == RewardedVideoState.Watched) f.Network.VideoRewards();
        f.Network.VideoCloses();
        f.Host.Step();

        Assert.Equal(coins + bonus, Profile.Instance.CoinAmount);
        Assert.Equal(offeredAfter, offer.Offered);
        Assert.Equal(["ad_rw_clicked:" + RewardedOffer.PLACE], f.Places.Take(1));
    }

    [Fact]
    public void TheOfferHidesWhileNoVideoCanBeServed()
    {
        f.StartReady();
        bank.bankedThisBattle = 12;
        Fall();
        f.Host.Step();
        // Coins are waiting to be multiplied, so the missing video is the only thing that hides
        // the offer; one frame after it becomes available the offer appears.
        Assert.False(offer.Offered);
        f.Network.RewardedAvailable = true;
        f.Host.Step();
        Assert.True(offer.Offered);
    }
}
