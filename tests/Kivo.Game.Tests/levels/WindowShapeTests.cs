using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.levels;

/// <summary>
/// The battle as a player sees it (developer panels hidden) in the window shapes the game supports:
/// no widget of the HUD covers another, every trooper of a full formation stands whole on screen
/// and clear of the HUD, and no widget covers the building the player is knocking down.
/// </summary>
public sealed class WindowShapeTests
{
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "16:9", 1280, 720 },
        { "16:10", 1440, 900 },
        { "4:3", 1024, 768 },
        { "21:9", 2560, 1080 },
        { "tall", 800, 1000 },
    };

    private static PlayedGame GameAt(int width, int height, int level = 1, IEnumerable<TrooperType>? army = null)
    {
        var game = new PlayedGame(level: level, army: army);
        game.Host.World.Input.ScreenSize = new Vector2(width, height);
        game.Host.Step(2);
        return game;
    }

    /// <summary>The HUD's widgets that stay on screen (not the passing messages): what nothing of the field may stand under.</summary>
    private static List<(string Name, RectF Rect)> Lasting(PlayedGame game) =>
        HudScreen.Parts(game.Host.World).Where(p => !HudScreen.Passing.Contains(p.Name)).Select(p => (p.Name, p.Rect)).ToList();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoWidgetOfTheHudCoversAnother(string shape, int width, int height)
    {
        using var game = GameAt(width, height);
        var world = game.Host.World;
        // Shown only at times: the rewarded offer, what the level brought in, a refusal line, the
        // lasting notice and a toast above it.
        var offer = world.FindFirst<RewardedOffer>()!;
        offer.lastBuildingCoins = 8;
        Assert.True(game.Host.RunUntil(() => offer.Offered, 60 * 20), "no rewarded video to offer");
        world.FindFirst<CoinBank>()!.BankReward(40);
        world.FindFirst<HudMessage>()!.Show(world.FindFirst<TroopShop>()!.FullMessage);
        world.FindFirst<SaveProblemNotice>()!.panel!.SetActive(true);
        DesktopToaster.Instance.Show("No video to watch right now", 5f);
        game.Host.Step(2);

        var overlaps = HudScreen.Overlaps(world);
        Assert.True(overlaps.Count == 0, $"{shape} {width}x{height}: overlapping:\n" + string.Join('\n', overlaps));
        var off = HudScreen.Parts(world).Where(p => !HudScreen.Inside(p.Rect, world.Input.ScreenSize)).Select(p => $"{p.Name} {p.Rect}").ToList();
        Assert.True(off.Count == 0, $"{shape}: off the screen:\n" + string.Join('\n', off));
    }

    public static TheoryData<string, int, int, string> ShapesAndArmies()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var row in Shapes)
            foreach (var army in new[] { "stone throwers", "saucers" })
                data.Add((string)row[0], (int)row[1], (int)row[2], army);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndArmies))]
    public void EveryTrooperOfAFullFormationStandsWholeOnScreenAndClearOfTheHud(string shape, int width, int height, string army)
    {
        var kind = army == "saucers" ? TrooperType.UFO : TrooperType.Stone;
        using var game = GameAt(width, height, army: Enumerable.Repeat(kind, TrooperContent.Places));
        var troops = TrooperManager.Instance!;
        Assert.Equal(TrooperContent.Places, troops.Troopers.Count);
        Assert.True(game.Host.RunUntil(() => troops.Troopers.All(t => t.state == Trooper.State.Idle || t.state == Trooper.State.Shooting), 60 * 10), "the troopers never reached their places");
        game.Host.Step();

        var camera = Camera.Main!;
        var screen = game.Host.World.Input.ScreenSize;
        var hud = Lasting(game);
        var problems = new List<string>();
        for (var i = 0; i < troops.Troopers.Count; i++)
        {
            var at = HudScreen.OnScreen(troops.Troopers[i].SceneObject, camera);
            if (!HudScreen.Inside(at, screen)) problems.Add($"trooper {i} {at} is not whole on the {screen} screen");
            foreach (var (name, rect) in hud)
                if (HudScreen.Overlap(at, rect)) problems.Add($"trooper {i} {at} is under {name} {rect}");
        }
        Assert.True(problems.Count == 0, $"{shape} {width}x{height}, {army}:\n" + string.Join('\n', problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoWidgetCoversABuildingOfTheRow(string shape, int width, int height)
    {
        // Level 1 stands a barn, a house and a castle, level 3 a tower, a barn and a cave: every kind.
        var problems = new List<string>();
        foreach (var level in new[] { 1, 3 })
        {
            using var game = GameAt(width, height, level);
            var hud = Lasting(game);
            foreach (var building in game.Gameplay.buildings)
            {
                var at = HudScreen.OnScreen(building.SceneObject, Camera.Main!, includeHidden: true);
                foreach (var (name, rect) in hud)
                    if (HudScreen.Overlap(at, rect)) problems.Add($"level {level}: {building.Name} {at} is under {name} {rect}");
            }
        }
        Assert.True(problems.Count == 0, $"{shape} {width}x{height}:\n" + string.Join('\n', problems));
    }
}
