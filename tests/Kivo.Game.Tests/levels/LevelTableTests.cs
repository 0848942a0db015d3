/*
 * Checks the level tables and the progress rules without playing a battle. LevelCatalog.Parse
 * turns CSV text into LevelInfo records, and the tests give it both the shipped lists and small
 * texts of their own. Tests that reach resources, settings or the log first create a HeadlessHost,
 * while those that call just Parse or LevelProgress.Next do without. Bad cells are checked twice:
 * Parse throws with the exact place, and GetOrDefault logs the error and still returns a level.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.levels;

public sealed class LevelTableTests
{
    [Theory]
    [InlineData("LevelList")]
    [InlineData("NewLevelList")]
    public void BothShippedListsReadWholeAndNoTwoLevelsPlayAlike(string table)
    {
        using var host = new HeadlessHost();
        Assert.True(GameResources.Resources.TryLoadText(table, out var text));
        var levels = LevelCatalog.Parse(table, text);
        // Compares with the names read by AssetManager, so both readers must agree on the rows and
        // their order.
        Assert.Equal(AssetManager.LoadCsv(table), levels.Select(l => l.Name));
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Number));
        Assert.All(levels, l =>
        {
            Assert.Equal(3, l.Buildings.Count);
            Assert.NotEmpty(l.Troops);
            Assert.Contains(l.Ground, LevelLook.GroundNames);
        });
        // The buildings are joined into a string because a list inside a tuple would be compared
        // by reference, and then two identical levels would count as different.
        Assert.Equal(levels.Count, levels.Select(l => (string.Join(" ", l.Buildings), l.SkyTop, l.EconomyStart)).Distinct().Count());
        // The economy never eases off from one level to the next.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second.EconomyStart >= p.First.EconomyStart));
    }

    [Fact]
    public void TheCatalogueFollowsTheListTheLevelNamesCameFrom()
    {
        using var host = new HeadlessHost();
        Assert.Equal(AssetManager.LevelList, LevelCatalog.Levels.Select(l => l.Name));
        Assert.Equal("LevelList", AssetManager.LevelListPath);
        // Numbers outside the list are clamped to its ends, and the stored object itself is
        // returned.
        Assert.Same(LevelCatalog.Levels[^1], LevelCatalog.Get(999));
        Assert.Same(LevelCatalog.Levels[0], LevelCatalog.Get(-3));
    }

    [Fact]
    public void MissingColumnsAndEmptyCellsTakeTheDefaults()
    {
        var levels = LevelCatalog.Parse("t", "Level,Building\nA,Hut\nB,\n");
        // A fresh LevelInfo holds the defaults, so the test does not repeat their values.
        var defaults = new LevelInfo();
        Assert.Equal(["A", "B"], levels.Select(l => l.Name));
        // The Building column sets the Landmark, while the Buildings column further down sets the
        // row of three.
        Assert.Equal("Hut", levels[0].Landmark);
        Assert.Equal(defaults.Buildings, levels[1].Buildings);
        Assert.Equal(defaults.EconomyStart, levels[1].EconomyStart);
        Assert.Equal(0f, levels[1].BossSeconds);
        var partial = LevelCatalog.Parse("t", "Level,Buildings,Economy\nA,Tower Barn Cave,\n");
        Assert.Equal([BuildingKind.Tower, BuildingKind.Barn, BuildingKind.Cave], partial[0].Buildings);
        Assert.Equal(defaults.EconomyStart, partial[0].EconomyStart);
    }

    /// <summary>
    /// Each entry gives a column, a bad value and a fragment of the reason. Sixteen troopers is one
    /// more than the limit of 15.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        { "Buildings", "House Hut Cave", "'Hut' is not a building" },
        { "Buildings", "House Cave", "three buildings, not 2" },
        { "SkyTop", "blue", "not a colour" },
        { "Economy", "0", "must be 1 or more" },
        { "Economy", "two", "" },
        { "Troops", "Stone Wizard", "'Wizard' is not a trooper" },
        { "Troops", string.Join(" ", Enumerable.Repeat("Stone", 16)), "at most 15" },
        { "Boss", "-5", "0 or more" },
        { "Ground", "lava", "not a kind of ground" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void AValueThatCannotBeReadNamesTheTableLineLevelColumnAndValue(string column, string value, string why)
    {
        var text = $"Level,{column}\nFine,\nOld Quarry,\"{value}\"\n";
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse("LevelList", text));
        Assert.StartsWith($"Level table 'LevelList', line 3 (Old Quarry): column '{column}' has '{value}'", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void AnUnreadableListStillGivesTheBattleALevelAndSaysWhy()
    {
        using var host = new HeadlessHost();
        using var log = new CapturingLogSink();
        // Puts an unreadable table in place of the list before the catalogue is asked for a level.
        // The log sink is already listening by then, so the error is caught.
        GameResources.Resources.Register("LevelList", "Level,Economy\nA,lots\n");
        var level = LevelCatalog.GetOrDefault(1);
        Assert.Equal(new LevelInfo().Buildings, level.Buildings);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("column 'Economy' has 'lots'"));
    }

    /// <summary>
    /// The case of level 40 in a list of 12 counts as past the end and wraps like the last level.
    /// With a single level, finishing it starts a new round at once.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Steps => new()
    {
        // level, round, count → next level, next round
        { 1, 0, 12, 2, 0 },
        { 11, 0, 12, 12, 0 },
        { 12, 0, 12, 1, 1 },
        { 12, 3, 12, 1, 4 },
        { 40, 0, 12, 1, 1 },
        { 1, 0, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheLevelAfterTheLastIsTheFirstOneRoundLater(int level, int round, int count, int next, int nextRound) =>
        Assert.Equal((next, nextRound), LevelProgress.Next(level, round, count));

    [Fact]
    public void ALevelsBestIsKeptUntilBeatenAndSurvivesInTheSettings()
    {
        using var host = new HeadlessHost();
        Assert.Null(LevelProgress.Best(3));
        Assert.True(LevelProgress.RecordBest(3, 40));
        Assert.False(LevelProgress.RecordBest(3, 25));
        // Equalling the best does not count as beating it; one coin more does.
        Assert.False(LevelProgress.RecordBest(3, 40));
        Assert.True(LevelProgress.RecordBest(3, 41));
        Assert.Equal(41, LevelProgress.Best(3));
        // The settings key pads the level to three digits, so level 3 is stored under 003.
        Assert.Equal(41, PlatformServices.Settings.GetInt("LEVEL_BEST_003"));
        Assert.Null(LevelProgress.Best(4));
    }
}
