using System.Numerics;
using Kivo.Engine.Core;

/// <summary>
/// Builds the restart question in the centre, in the level picker's style (a panel on a canvas of
/// its own over a clear blocker), and puts it between the Restart button and the battle's restart.
/// </summary>
internal static class RestartConfirmContent
{
    public const int SortOrder = 92;
    public static readonly Vector2 PanelSize = new(440f, 250f);
    public static readonly Vector2 LineSize = new(PanelSize.X - 20f, 46f);
    public const string Question = "Restart this level?";
    public const string Detail = "The buildings stand again and\nthe zombies start over.\nYour coins and troopers stay.";

    public static RestartConfirm Build(World world, Transform root, Gameplay gameplay)
    {
        var canvas = HudWidgets.Canvas(world, "RestartConfirm", root, SortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var (popup, blocker) = HudWidgets.ModalLayer(world, canvas.Transform);

        var p = HudWidgets.Panel(world, "Panel", popup.Transform, centre, Vector2.Zero, PanelSize, HudWidgets.PanelColor).Transform;
        p.SceneObject.AddComponent<PopIn>();
        HudWidgets.Label(world, "Title", p, Question, 32f, centre, new Vector2(0f, 88f), LineSize, HudWidgets.Gold);
        HudWidgets.Label(world, "Detail", p, Detail, 18f, centre, new Vector2(0f, 20f), LineSize with { Y = 72f }, HudWidgets.Light);
        var yes = HudWidgets.IconButton(world, "Yes", p, "Restart", GameIcons.Restart, centre, new Vector2(-100f, -76f), new Vector2(170f, 54f), UiStyle.Orange, 24f).Button;
        var no = HudWidgets.Button(world, "No", p, "No", centre, new Vector2(100f, -76f), new Vector2(170f, 54f), HudWidgets.Paper, 24f).Button;

        var confirm = canvas.AddComponent<RestartConfirm>();
        confirm.popup = popup;
        confirm.yesButton = yes;
        confirm.noButton = no;
        confirm.blocker = blocker;
        confirm.gameplay = gameplay;
        confirm.restartButton = gameplay.restartButton;
        return confirm;
    }
}
