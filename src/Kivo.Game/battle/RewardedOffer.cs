using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The HUD's rewarded-video offer: watch a video to multiply the coins banked while the last
/// fallen building stood by <see cref="Config.RewardMultiplier"/>. It is shown only when there
/// are such coins, they have not been multiplied yet and a video can be served; the reward is
/// banked only when the video was watched to the end.
/// </summary>
public sealed class RewardedOffer : Behaviour
{
    public const string PLACE = "hud_multiply_coins";

    [Wired]
    public Button? button;
    [Wired]
    public Text? label;
    [Wired]
    public CoinBank? bank;

    /// <summary>Coins banked while the last fallen building stood; 0 once multiplied.</summary>
    public int lastBuildingCoins;

    /// <summary>Coins banked by the battle when the last building fell.</summary>
    public int bankedAtLastFall;

    /// <summary>Coins the offer has added to the bank in this battle.</summary>
    public int rewardedCoins;

    private BreakCoordinator? coordinator;
    // Found once rather than searched for through the whole world every frame.
    private Ads? ads;
    private int shownCoins = -1;
    private int shownMultiplier = -1;

    /// <summary>A video can multiply the coins now (shown on the HUD, or on whatever carries the offer instead).</summary>
    public bool Offered { get; private set; }

    /// <summary>Set while another panel (the level's banner) carries the offer: the HUD's button stays hidden.</summary>
    [RuntimeState] public object? carriedBy;

    protected override void OnFirstFrame()
    {
        button?.OnClick.AddListener(Watch);
        coordinator = BreakCoordinator.Instance;
        if (coordinator is not null) coordinator.BreakStarted += OnBreakStarted;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (coordinator is not null) coordinator.BreakStarted -= OnBreakStarted;
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Asks for the video; the click of the offer's button.</summary>
    public void Watch()
    {
        if (lastBuildingCoins <= 0) return;
        Ads.Instance.ShowRewardedVideo(PLACE, OnOutcome);
        Refresh();
    }

    private void OnBreakStarted(BuildingBreak pause)
    {
        var banked = bank?.bankedThisBattle ?? 0;
        lastBuildingCoins = banked - bankedAtLastFall;
        bankedAtLastFall = banked;
    }

    private void OnOutcome(RewardedVideoState state)
    {
        if (state != RewardedVideoState.Watched || lastBuildingCoins <= 0 || bank is null) return;
        var extra = (long)lastBuildingCoins * (Math.Max(1, Config.Instance.RewardMultiplier) - 1);
        rewardedCoins += bank.BankReward((int)Math.Min(int.MaxValue, extra));
        lastBuildingCoins = 0;
    }

    private void Refresh()
    {
        if (button is null) return;
        if (ads == null) ads = World.FindFirst<Ads>(includeInactive: true);
        var offer = lastBuildingCoins > 0 && ads is { Initialized: true, RewardedVideoPending: false }
            && !GamePause.IsHeldBy(GamePause.ADVERT) && ads.RewardedVideoCanBeServed;
        if (offer && !Offered)
        {
            Log.Info($"Rewarded offer: watch a video to multiply {lastBuildingCoins} coins by {Config.Instance.RewardMultiplier}");
            Analytics.Instance.LogEvent(GameEvents.REWARDED_OFFER_SHOWN, GameEvents.PLACE, PLACE);
        }
        Offered = offer;
        var onHud = offer && carriedBy is null;
        if (button.SceneObject.ActiveSelf != onHud) button.SceneObject.SetActive(onHud);
        if (!offer || label is null) return;
        var multiplier = Config.Instance.RewardMultiplier;
        if (lastBuildingCoins == shownCoins && multiplier == shownMultiplier) return;
        shownCoins = lastBuildingCoins;
        shownMultiplier = multiplier;
        label.Content = Label(lastBuildingCoins, multiplier);
    }

    public static string Label(int coins, int multiplier) =>
        string.Create(CultureInfo.InvariantCulture, $"Watch a video:\n{coins} coins x{multiplier} = {(long)coins * multiplier}");
}
