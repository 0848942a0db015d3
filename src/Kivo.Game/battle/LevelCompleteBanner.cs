using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The "level complete" banner: the first step of the break after a level's last building falls.
/// It shows the level, the coins banked in it (and whether that is the level's best), the offer
/// to multiply the last building's coins with a video when there is one, and what comes next,
/// over the menu backdrop and a dim that covers the HUD. In normal play it waits for "Next level"
/// (or the back key) and the battle behind it is held; where <see cref="autoSeconds"/> is set (the
/// demo) it goes on by itself. The level moves on once the break's other steps are done.
/// </summary>
public sealed class LevelCompleteBanner : Behaviour, IBreakStep, IHudDialog
{
    /// <summary>The full-screen layer (dim and panel) shown while the banner is up.</summary>
    [Wired]
    public SceneObject? popup;
    [Wired]
    public SceneObject? panel;

    /// <summary>Lights up the title as the banner comes in, and the coins line too for a new best (optional).</summary>
    public UiBurst? burst;
    [Wired]
    public Text? title;
    [Wired]
    public Text? coins;
    [Wired]
    public Text? next;
    [Wired]
    public Button? continueButton;
    [Wired]
    public CoinBank? bank;
    [Wired]
    public BattleLevel? level;

    /// <summary>The offer to multiply the last building's coins, on the banner (the HUD's own is under its dim).</summary>
    public Button? offerButton;
    public Text? offerLabel;
    public RewardedOffer? offer;

    /// <summary>Seconds before the banner goes on by itself; 0 waits for the player.</summary>
    public float autoSeconds = 8f;

    [RuntimeState] private Action? done;
    private float left;

    public int BreakOrder => global::BreakOrder.LevelComplete;

    public bool Showing => done is not null;

    public bool IsOpen => Showing;

    /// <summary>Waiting for the player, the battle behind it waits too.</summary>
    public bool WaitsForPlayer => !(autoSeconds > 0f);

    public bool PausesGame => WaitsForPlayer;

    /// <summary>The back key goes on as "Next level" does: the banner has nothing else to close to.</summary>
    public void CloseByBackKey() => Continue();

    /// <summary>The coins the banner showed as banked in the level (what the level's best is judged by), once it has shown.</summary>
    public int? ShownCoins { get; private set; }

    public bool WantsBreak(BuildingBreak pause) => pause.LastOfLevel;

    public void ShowBreak(BuildingBreak pause, Action finished)
    {
        done = finished;
        left = autoSeconds;
        var info = level?.info ?? new LevelInfo();
        var banked = bank?.bankedThisBattle ?? 0;
        ShownCoins = banked;
        var best = LevelProgress.Best(info.Number);
        if (title is not null) title.Content = $"Level {Number(info.Number)} complete!";
        if (coins is not null) coins.Content = CoinsLine(banked, best);
        if (next is not null) next.Content = NextLine(level);
        DialogPanel.Show(popup, this);
        if (offer is not null) offer.carriedBy = this;
        ShowOffer();
        if (burst is not null && title is not null)
        {
            burst.Play(title.RectTransform, UiStyle.Gold, 340f);
            if (best is not { } b || b < banked) burst.Play(coins!.RectTransform, UiStyle.Orange, 240f);
        }
    }

    /// <summary>"40 coins banked, a new best!" or "40 coins banked (best 55)".</summary>
    public static string CoinsLine(int banked, int? best) =>
        best is { } b && b >= banked ? $"{Number(banked)} coins banked (best {Number(b)})" : $"{Number(banked)} coins banked, a new best!";

    /// <summary>"Next: 2. Mill Hill", or after the last level "Next: 1. Meadow Farm, one step harder".</summary>
    public static string NextLine(BattleLevel? level)
    {
        if (level is null) return "";
        var (n, round) = LevelProgress.Next(level.Number, level.round, level.count);
        var name = LevelCatalog.GetOrDefault(n).Name;
        return $"Next: {Number(n)}. {name}" + (round > level.round ? ", one step harder" : "");
    }

    protected override void OnCreated()
    {
        continueButton?.OnClick.AddListener(Continue);
        offerButton?.OnClick.AddListener(() => offer?.Watch());
    }

    protected override void OnFrame()
    {
        if (done is null) return;
        ShowOffer();
        if (WaitsForPlayer) return;
        left -= World.Clock.UnscaledFrameTime;
        if (left <= 0f) Continue();
    }

    // The banner's offer mirrors the HUD's: shown while a video can multiply the coins.
    private void ShowOffer()
    {
        if (offerButton is null) return;
        var offered = offer is { Offered: true };
        // The button's row in the banner's stack comes and goes with it.
        var row = offerButton.Transform.Parent?.SceneObject ?? offerButton.SceneObject;
        if (row.ActiveSelf != offered) row.SetActive(offered);
        if (offered && offerLabel is not null && offer!.label is { } hudLabel && offerLabel.Content != hudLabel.Content) offerLabel.Content = hudLabel.Content;
    }

    /// <summary>Ends the banner (the button, or the time running out).</summary>
    public void Continue()
    {
        if (done is null) return;
        var finished = done;
        done = null;
        DialogPanel.Hide(popup, this);
        if (offer is not null && ReferenceEquals(offer.carriedBy, this)) offer.carriedBy = null;
        finished();
    }

    protected override void OnDestroyed() => DialogPanel.Forget(this);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
