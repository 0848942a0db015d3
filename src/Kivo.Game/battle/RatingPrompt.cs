using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// The rating prompt's place in the break after a building falls: it asks once, at the first
/// break after <see cref="Config.GamesForRating"/> completed plays (buildings brought down) that
/// is not a level's end and in which nothing else (the promotion panel) has been shown,
/// records at once that it asked (<see cref="Statistics.RatingRequestShown"/>), so no later
/// break and no later run asks again, and ends its turn when the prompt has closed.
/// </summary>
public sealed class RatingPrompt : Behaviour, IBreakStep
{
    [Wired]
    public BreakCoordinator? coordinator;

    private Action? done;

    public int BreakOrder => global::BreakOrder.Rating;

    /// <summary>Whether the prompt is on screen (or on its way) for the running break.</summary>
    public bool Showing => done is not null;

    /// <summary>Puts the prompt into the battle's breaks (the plays are counted by <see cref="BattleAds"/> as each break starts).</summary>
    public static RatingPrompt Add(SceneObject battleRoot, BreakCoordinator coordinator)
    {
        var prompt = battleRoot.AddComponent<RatingPrompt>();
        prompt.coordinator = coordinator;
        return prompt;
    }

    protected override void OnEnabled() => coordinator?.Add(this);

    protected override void OnDisabled()
    {
        coordinator?.Remove(this);
        Finish();
    }

    public bool WantsBreak(BuildingBreak pause) =>
        !pause.LastOfLevel
        && pause.Shown.Count == 0
        && SceneManager.Initialized
        && !Statistics.Instance.RatingRequestShown
        && Profile.Instance.PlayCount >= Config.Instance.GamesForRating;

    public void ShowBreak(BuildingBreak pause, Action done)
    {
        Statistics.Instance.RatingRequestShown = true;
        Analytics.Instance.LogEvent(GameEvents.RATING_PROMPT_SHOWN);
        this.done = done;
        SceneManager.Instance.OpenPopup(SceneID.Rate, null);
    }

    // Over once the scene manager has nothing left to do and no rating prompt is up: closed by
    // the player, by itself after a rating, or never opened because its screen failed to load.
    protected override void OnFrame()
    {
        if (done is null) return;
        var manager = SceneManager.Instance;
        if (manager.CurrentAction is not null || manager.QueuedActionCount > 0) return;
        foreach (var popup in manager.VisiblePopups)
            if (popup is UIRate) return;
        Finish();
    }

    private void Finish()
    {
        var call = done;
        done = null;
        call?.Invoke();
    }
}
