/*
 * Lays out the pause popup and wires its parts to a PausePanel component. Build makes a canvas, a
 * modal layer on it and a stack panel inside that layer, then fills the stack through Row, so the
 * order of the calls is the order on screen. The popup, the four buttons and the picker, which may
 * be null, are handed to PausePanel, which is returned; no click handler is attached here.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>Builds the pause panel in the centre, over a dim that covers the HUD: "Paused", then Resume, Settings, Levels and Quit one under another.</summary>
internal static class PausePanelContent
{
    /// <summary>Over the restart question, under the level banner.</summary>
    public const int SortOrder = 93;
    public const float PanelWidth = 320f;
    public static readonly Vector2 ButtonSize = new(240f, 56f);

    public static PausePanel Build(World world, Transform root, LevelPicker? picker)
    {
        var canvas = HudWidgets.Canvas(world, "PausePanel", root, SortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var (popup, blocker) = HudWidgets.ModalLayer(world, canvas.Transform);
        blocker.SceneObject.Name = "Dim";
        var panel = HudWidgets.StackPanel(world, "Panel", popup.Transform, centre, Vector2.Zero, PanelWidth, HudWidgets.PanelColor, padding: 22f, spacing: 12f);
        panel.SceneObject.AddComponent<PopIn>();
        var p = panel.Transform;
        HudWidgets.Label(world, "Title", p, "Paused", 36f, centre, Vector2.Zero, new Vector2(PanelWidth - 20f, 52f), HudWidgets.Gold);
        // Sits on the canvas, outside the popup it is given, so deactivating the popup does not
        // deactivate this component.
        var pause = canvas.AddComponent<PausePanel>();
        pause.popup = popup;
        pause.resumeButton = Row(world, p, "Resume", GameIcons.Play, UiStyle.Orange);
        pause.settingsButton = Row(world, p, "Settings", GameIcons.Gear, HudWidgets.Paper);
        pause.levelsButton = Row(world, p, "Levels", GameIcons.Levels, HudWidgets.Paper);
        pause.quitButton = Row(world, p, "Quit", GameIcons.Close, HudWidgets.Paper);
        pause.picker = picker;
        return pause;
    }

    /// <summary>
    /// The row takes its height, 56, from ButtonSize, and the caption names both objects:
    /// "ResumeRow" holds "Resume".
    /// </summary>
    private static Button Row(World world, Transform stack, string caption, SpriteRegion icon, Color color)
    {
        var row = HudWidgets.StackRow(world, caption + "Row", stack, ButtonSize.Y);
        return HudWidgets.IconButton(world, caption, row, caption, icon, new Vector2(0.5f, 0.5f), Vector2.Zero, ButtonSize, color, 24f).Button;
    }
}
