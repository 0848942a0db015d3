using Kivo;

/// <summary>
/// The settings popup: one row per entry of <see cref="SettingsRows"/>, each showing its current
/// value whenever the popup opens, and a button (or the back key) that closes it.
/// </summary>
public sealed class SettingsPopup : Popup
{
    [Kivo.Engine.Core.Copying.RuntimeState] private readonly List<Action> refreshers = new();

    /// <summary>What shows a row's current value; the builder adds one per row.</summary>
    internal void AddRefresher(Action refresh) => refreshers.Add(refresh);

    protected override void OnEnabled()
    {
        foreach (var refresh in refreshers) refresh();
    }

    public void Close() => SceneManager.Instance.ClosePopup();

    public override void OnBackButtonPressed() => Close();
}
