using Kivo.Engine.Core;
using Kivo.Engine.Input;

/// <summary>Tab hides and shows the battle's debug panels, so the battle can be watched without them.</summary>
public sealed class DebugPanelToggle : Behaviour
{
    public const Key ToggleKey = Key.Tab;

    public SceneObject? panel;

    protected override void OnFrame()
    {
        if (panel is null || !World.Input.WasKeyPressed(ToggleKey)) return;
        panel.SetActive(!panel.ActiveSelf);
    }
}
