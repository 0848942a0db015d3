using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

/// <summary>
/// The pause in normal play: P, or the window losing the focus, stops the battle under a panel
/// with Resume, Settings, Levels and Quit. The battle waits until the player resumes (the panel is
/// a dialog that holds the game, so coming back to the window does not start it behind the
/// player's back); P again or the back key resume as the Resume button does. Nothing pauses over
/// another dialog or an advert, which hold the battle already.
/// </summary>
public sealed class PausePanel : Behaviour, IHudDialog
{
    public const Key PauseKey = Key.P;
    public const string OpenedMessage = "Paused";

    [Wired]
    public SceneObject? popup;
    [Wired]
    public Button? resumeButton;
    [Wired]
    public Button? settingsButton;
    [Wired]
    public Button? levelsButton;
    [Wired]
    public Button? quitButton;

    /// <summary>The level picker Levels opens (none: the button is not shown).</summary>
    public LevelPicker? picker;

    [RuntimeState] private World? followed;

    public bool IsOpen => popup is { ActiveSelf: true };

    public bool PausesGame => true;

    public void CloseByBackKey() => Resume();

    protected override void OnCreated()
    {
        DialogPanel.CloseOn(Resume, resumeButton);
        settingsButton?.OnClick.AddListener(OpenSettings);
        levelsButton?.OnClick.AddListener(OpenLevels);
        quitButton?.OnClick.AddListener(static () => PlatformServices.QuitService.Quit());
        levelsButton?.SceneObject.SetActive(picker is not null);
    }

    protected override void OnEnabled()
    {
        followed = World;
        followed.PauseChanged += OnApplicationPaused;
    }

    protected override void OnDisabled()
    {
        if (followed is not null) followed.PauseChanged -= OnApplicationPaused;
        followed = null;
    }

    protected override void OnDestroyed() => DialogPanel.Forget(this);

    protected override void OnFrame()
    {
        if (!World.Input.WasKeyPressed(PauseKey)) return;
        if (IsOpen) Resume();
        else Pause();
    }

    // The window went to the background: the battle waits under the panel for the player's return.
    private void OnApplicationPaused(bool paused)
    {
        if (paused) Pause();
    }

    /// <summary>Opens the panel, unless something else stands over the battle already.</summary>
    public bool Pause()
    {
        if (IsOpen || SomethingElseCovers()) return false;
        if (!DialogPanel.Show(popup, this)) return false;
        Log.Info(OpenedMessage);
        return true;
    }

    public void Resume() => DialogPanel.Hide(popup, this);

    private void OpenSettings() => SceneManager.Instance.OpenPopup(SceneID.Settings, null);

    private void OpenLevels()
    {
        Resume();
        picker?.Open();
    }

    private bool SomethingElseCovers()
    {
        if (GamePause.IsHeldBy(GamePause.ADVERT)) return true;
        if (SceneManager.Initialized && SceneManager.Instance.VisiblePopups.Count > 0) return true;
        var screen = GetComponentInParent<BattleScreen>();
        return screen?.TopOpenDialog() is { } open && !ReferenceEquals(open, this);
    }
}
