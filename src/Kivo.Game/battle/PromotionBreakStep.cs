using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Shows the cross-promotion panel in the break after a building that is not the level's last
/// (the level's end has its banner and its interstitial), when a video is prepared. Between breaks it keeps asking the manager to
/// prepare the entry held ready, so a video is waiting when the break comes. The panel closes
/// when the player closes or taps it, or by itself after <see cref="showSeconds"/>.
/// </summary>
public sealed class PromotionBreakStep : Behaviour, IBreakStep, IHudDialog
{
    [Wired]
    public MiniXPromoView? view;

    /// <summary>Seconds (real time) the panel stays up when nobody touches it.</summary>
    public float showSeconds = 8f;

    /// <summary>Seconds between two requests to prepare the next video.</summary>
    public float prepareEverySeconds = 1f;

    private Action? done;
    private float shownFor;
    private float sincePrepare;

    public int BreakOrder => global::BreakOrder.Promotion;

    /// <summary>The panel is on screen.</summary>
    public bool Showing => done is not null;

    public bool IsOpen => Showing;

    public void CloseByBackKey() => Close();

    public bool WantsBreak(BuildingBreak pause) =>
        !pause.LastOfLevel && !pause.AdvertShown && view != null && Config.Instance.MiniXPromoEnabled && MiniXPromoManager.Instance.VideoPrepared;

    public void ShowBreak(BuildingBreak pause, Action done)
    {
        if (view == null || !view.Play())
        {
            done();
            return;
        }
        this.done = done;
        shownFor = 0f;
        RunTally.PromotionShown();
    }

    /// <summary>The close button: stops the advert (the rotation moves on) and ends this step.</summary>
    public void Close()
    {
        if (done is null) return;
        view?.Stop();
        Finish();
    }

    /// <summary>A tap on the panel: opens the store page, then closes like the close button.</summary>
    public void Tap()
    {
        if (done is null) return;
        view?.Click();
        Close();
    }

    protected override void OnCreated()
    {
        if (view != null && done is null) view.SceneObject.SetActive(false);
        // Wired in the battle next to its coordinator.
        SceneObject.GetComponentInParent<BreakCoordinator>()?.Add(this);
    }

    protected override void OnFrame()
    {
        if (done is not null)
        {
            shownFor += World.Clock.UnscaledFrameTime;
            if (shownFor >= showSeconds) Close();
            return;
        }
        sincePrepare += World.Clock.UnscaledFrameTime;
        if (sincePrepare < prepareEverySeconds) return;
        sincePrepare = 0f;
        if (Config.Instance.MiniXPromoEnabled) MiniXPromoManager.Instance.PrepareVideo();
    }

    protected override void OnDisabled()
    {
        if (done is not null) Close();
    }

    private void Finish()
    {
        var callback = done;
        done = null;
        if (view != null) view.SceneObject.SetActive(false);
        callback?.Invoke();
    }
}
