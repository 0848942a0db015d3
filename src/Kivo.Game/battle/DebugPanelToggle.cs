using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Input;

/// <summary>
/// Tab hides and shows the battle's debug panels, so the battle can be watched without them (in
/// normal play they start hidden). Each toggle is logged, so a developer at the console (or a
/// window test) knows which way it went.
/// </summary>
public sealed class DebugPanelToggle : Behaviour
{
    public const Key ToggleKey = Key.Tab;
    public const string ShownMessage = "Debug panels shown (Tab hides them)";
    public const string HiddenMessage = "Debug panels hidden (Tab shows them)";

    [Wired]
    public SceneObject? panel;

    /// <summary>Set once <see cref="DeveloperKeys"/> has said why a key did nothing while the panels were hidden.</summary>
    internal bool keysHinted;

    protected override void OnFrame()
    {
        if (panel is null || !World.Input.WasKeyPressed(ToggleKey)) return;
        panel.SetActive(!panel.ActiveSelf);
        Log.Info(panel.ActiveSelf ? ShownMessage : HiddenMessage);
    }
}
