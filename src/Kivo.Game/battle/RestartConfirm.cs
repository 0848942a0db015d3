using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The question the Restart button asks in normal play before it throws the level's progress away
/// (the buildings brought down, the zombies killed): "Restart" rebuilds the battle, "No", a click
/// beside the panel or the back key leave everything as it was. Coins and the player's army are
/// kept either way.
/// </summary>
public sealed class RestartConfirm : Behaviour, IHudDialog
{
    public const string OpenedMessage = "Restart asked";

    [Wired]
    public SceneObject? popup;
    [Wired]
    public Button? yesButton;
    [Wired]
    public Button? noButton;
    [Wired]
    public Button? blocker;
    [Wired]
    public Gameplay? gameplay;

    /// <summary>The battle's Restart button: it asks here instead of restarting at once.</summary>
    [Wired]
    public Button? restartButton;

    public bool IsOpen => popup is { ActiveSelf: true };

    public bool PausesGame => true;

    public void CloseByBackKey() => Close();

    protected override void OnCreated()
    {
        // Made after the battle controller, which has bound the button to its restart by now.
        if (restartButton is not null)
        {
            if (gameplay is not null) restartButton.OnClick.RemoveListener(gameplay.Restart);
            restartButton.OnClick.AddListener(Open);
        }
        yesButton?.OnClick.AddListener(Confirm);
        DialogPanel.CloseOn(Close, noButton, blocker);
    }

    protected override void OnDestroyed() => DialogPanel.Forget(this);

    public void Open()
    {
        if (DialogPanel.Show(popup, this)) Log.Info(OpenedMessage);
    }

    public void Close() => DialogPanel.Hide(popup, this);

    /// <summary>The "Restart" answer: closes and rebuilds the battle.</summary>
    public void Confirm()
    {
        if (!IsOpen) return;
        Close();
        gameplay?.Restart();
    }
}
