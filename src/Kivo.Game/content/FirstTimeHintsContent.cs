using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the first-time hints on the HUD: the goal line on a plate (placed by the HUD's rows, under
/// Restart and the purse) and the hint plate that stands over the button to try next.
/// </summary>
internal static class FirstTimeHintsContent
{
    public static readonly Vector2 GoalSize = new(420f, 62f);
    public static readonly Vector2 HintSize = new(330f, 60f);
    public const float GoalFontSize = 19f;
    public const float HintFontSize = 18f;
    public static readonly Color HintColor = Color.FromHex("1F2630").WithAlpha(0.92f);

    public sealed record Parts(FirstTimeHints Hints, RectTransform Goal);

    public static Parts Build(World world, Transform hud, PlayerHud.Parts player)
    {
        var topLeft = new Vector2(0f, 1f);
        var goal = HudWidgets.Panel(world, "Goal", hud, topLeft, new Vector2(GoalSize.X * 0.5f + 12f, -120f), GoalSize, HudWidgets.TextPlate);
        goal.RaycastTarget = false;
        HudWidgets.Label(world, "Text", goal.Transform, FirstTimeHints.GoalLine, GoalFontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, GoalSize - new Vector2(24f, 8f), HudWidgets.Gold);
        goal.SceneObject.SetActive(false);

        var plate = HudWidgets.Panel(world, "Hint", hud, topLeft, Vector2.Zero, HintSize, HintColor, active: false);
        plate.RaycastTarget = false;
        var text = HudWidgets.Label(world, "Text", plate.Transform, "", HintFontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, HintSize - new Vector2(20f, 6f), Color.White);

        var hints = hud.SceneObject.AddComponent<FirstTimeHints>();
        hints.goal = goal.SceneObject;
        hints.hintPlate = plate;
        hints.hintText = text;
        hints.meteor = player.Meteor;
        hints.smite = player.Smite;
        hints.catapult = player.Catapult;
        hints.shop = player.Shop;
        return new Parts(hints, goal.RectTransform);
    }
}
