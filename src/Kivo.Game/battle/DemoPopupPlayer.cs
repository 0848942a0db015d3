using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>
/// The demo's player at the popups: whatever popup comes up on its own (the rating prompt after
/// enough plays, and any other the battle opens) is answered once it has stood on screen for
/// <see cref="AnswerAfterSeconds"/> of real time, the way a player would answer it, so a long demo
/// never waits on a dialog. The rating prompt gets "Not now" or a star, drawn from the run's
/// random source; other popups are closed as their back key would close them. The exit dialog and
/// the settings are left alone: the demo never opens them, so one on screen was asked for by a
/// person watching (Escape, the gear).
/// The player never presses the back key itself, which could reach the battle and ask to leave.
/// </summary>
public sealed class DemoPopupPlayer : Behaviour
{
    public const float AnswerAfterSeconds = 1.5f;

    /// <summary>Name of the rating prompt's button that closes it without a rating.</summary>
    public const string NotNowButton = "NotNow";

    /// <summary>Names of the rating prompt's star buttons, followed by the rating (1 to 5).</summary>
    public const string StarButtonPrefix = "Star";

    private Popup? facing;
    private float shownFor;
    private bool answered;

    /// <summary>Answers kept at most (the oldest go first): a day of demo must not pile them up.</summary>
    public const int KeptAnswers = 32;

    /// <summary>The latest answers given, e.g. "UIRate: Star4" or "UIRate: NotNow", oldest first.</summary>
    public List<string> Answers { get; } = new(4);

    /// <summary>Puts the demo's popup player in <paramref name="world"/>, kept across stages.</summary>
    public static DemoPopupPlayer Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject(world, nameof(DemoPopupPlayer));
        world.KeepAcrossStages(obj);
        return obj.AddComponent<DemoPopupPlayer>();
    }

    protected override void OnFrame()
    {
        var popup = SettledTopPopup();
        if (!ReferenceEquals(popup, facing))
        {
            facing = popup;
            shownFor = 0f;
            answered = false;
        }
        if (popup is null || popup is UIExit or SettingsPopup || answered) return;
        shownFor += World.Clock.UnscaledFrameTime;
        if (shownFor < AnswerAfterSeconds) return;
        answered = true;
        Answer(popup);
    }

    // The popup on top once the scene manager is done opening it; none while a request runs.
    private static Popup? SettledTopPopup()
    {
        if (!SceneManager.Initialized) return null;
        var manager = SceneManager.Instance;
        if (manager.CurrentAction is not null) return null;
        var popups = manager.VisiblePopups;
        return popups.Count > 0 ? popups[^1] : null;
    }

    private void Answer(Popup popup)
    {
        if (popup is UIRate)
        {
            // 0 is "Not now", 1 to 5 a star.
            var pick = World.Random.Range(0, 6);
            var name = pick == 0 ? NotNowButton : StarButtonPrefix + pick;
            if (Press(popup, name)) return;
            Log.Warning($"Demo player: the rating prompt has no button '{name}'; closing it");
        }
        Remember($"{popup.GetType().Name}: back");
        popup.OnBackButtonPressed();
    }

    private void Remember(string answer)
    {
        if (Answers.Count == KeptAnswers) Answers.RemoveAt(0);
        Answers.Add(answer);
    }

    private bool Press(Popup popup, string name)
    {
        foreach (var button in popup.GetComponentsInChildren<Button>())
        {
            if (button.SceneObject.Name != name || !button.IsInteractable()) continue;
            Remember($"{popup.GetType().Name}: {name}");
            Log.Info($"Demo player: pressed {name} on {popup.SceneObject.Name}");
            button.Press();
            return true;
        }
        return false;
    }
}
