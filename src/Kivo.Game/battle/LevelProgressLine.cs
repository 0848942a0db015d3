using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The HUD's line of where the player stands: "Level 1 · Building 2 of 3", under the level's
/// name. It follows the building shown, so the level's end never comes as a surprise.
/// </summary>
public sealed class LevelProgressLine : Behaviour
{
    [Wired]
    public Text? text;
    [Wired]
    public BattleLevel? level;
    [Wired]
    public Gameplay? gameplay;

    private int shownLevel = -1;
    private int shownBuilding = -1;
    private int shownCount = -1;

    /// <summary>"Level 1 · Building 2 of 3".</summary>
    public static string Line(int level, int building, int buildings) =>
        string.Create(CultureInfo.InvariantCulture, $"Level {level} · Building {building} of {buildings}");

    /// <summary>Which building of the row is shown, from 1 (0 before the first is shown).</summary>
    public static int ShownNumber(Gameplay? g) => g is null || g.Building == null ? 0 : Array.IndexOf(g.buildings, g.Building) + 1;

    protected override void OnFrame()
    {
        var number = level?.Number ?? 1;
        var building = ShownNumber(gameplay);
        var count = gameplay?.buildings.Length ?? 0;
        if (number == shownLevel && building == shownBuilding && count == shownCount) return;
        (shownLevel, shownBuilding, shownCount) = (number, building, count);
        if (text is not null) text.Content = Line(number, Math.Max(1, building), count);
    }
}
