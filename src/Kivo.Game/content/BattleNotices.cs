using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The stack of messages at the bottom centre of the battle HUD: short-lived toasts and lasting
/// notices share it and pile upward instead of overlapping. Anything added as a child of
/// <see cref="StackName"/> before the save-problem notice (the last child, so it stays lowest)
/// is stacked above it.
/// </summary>
public static class BattleNotices
{
    public const string StackName = "Notices";
    public const float Width = 620f;
    /// <summary>Above the player's bottom rows (trooper buttons with their message line, skill buttons), which reach 125 up.</summary>
    public const float BottomMargin = 134f;
    public const float Spacing = 6f;
    public const float FontSize = 16f;

    public static readonly Color PanelColour = new(0.42f, 0.07f, 0.06f, 0.92f);

    public static SaveProblemNotice Build(World world, Transform hudCanvas)
    {
        var stack = new SceneObject(world, StackName, hudCanvas) { Layer = Layers.UI };
        var bottom = new Vector2(0.5f, 0f);
        stack.AddComponent<RectTransform>().Set(bottom, bottom, bottom, new Vector2(0f, BottomMargin), new Vector2(Width, 0f));
        var layout = stack.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.FitContent = true;

        var panel = new SceneObject(world, "SaveProblem", stack.Transform, active: false) { Layer = Layers.UI };
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(Width, 40f);
        var background = panel.AddComponent<Image>();
        UiStyle.Panel(background, PanelColour, UiStyle.SmallRadius);
        background.RaycastTarget = false;

        var label = new SceneObject(world, "Message", panel.Transform) { Layer = Layers.UI };
        var rect = label.AddComponent<RectTransform>();
        rect.Stretch();
        rect.SizeDelta = new Vector2(-24f, 0f);
        var text = label.AddComponent<Text>();
        text.FontSize = FontSize;
        UiStyle.OnDark(text);
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;

        var notice = stack.AddComponent<SaveProblemNotice>();
        notice.panel = panel;
        notice.text = text;
        return notice;
    }
}
