using Kivo.Engine.Input;

namespace Kivo.Game.Tests.levels;

/// <summary>The summary line's battle counters count the whole run, across level changes and restarts.</summary>
public sealed class RunSummaryTests
{
    private static Dictionary<string, string> Summary(PlayedGame game)
    {
        var summary = new Dictionary<string, string>();
        new GameStartup().AddSummary(game.Host.World, summary);
        return summary;
    }

    private static int Int(Dictionary<string, string> summary, string key) => int.Parse(summary[key], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lets zombies come for a while, then kills them, so the battle has spawned and killed some.</summary>
    private static BattleRecorder Fight(PlayedGame game)
    {
        var recorder = game.Host.World.FindFirst<BattleRecorder>()!;
        Assert.True(game.Host.RunUntil(() => recorder.zombiesSpawned >= 2, 60 * 30), "no zombies came");
        GameHelper.Instance!.KillAll();
        Assert.True(game.Host.RunUntil(() => recorder.zombiesKilled >= 2, 60 * 5), "no zombie died");
        return recorder;
    }

    [Fact]
    public void BuildingsZombiesAndBackPressesAddUpOverEveryBattleOfTheRun()
    {
        using var game = new PlayedGame(level: 1);
        var battles = new List<BattleRecorder> { Fight(game) };
        // Escape asks to leave (a press that reaches the battle), Escape again closes the dialog.
        game.Host.Input.Press(Key.Escape);
        Assert.True(game.Host.RunUntil(() => SceneManager.Instance.VisiblePopups.Count > 0, 120));
        game.Host.Input.Press(Key.Escape);
        Assert.True(game.Host.RunUntil(() => SceneManager.Instance.VisiblePopups.Count == 0 && !GamePause.IsPaused, 120));

        // The level ends: all three buildings down, the next level's battle.
        var first = game.Gameplay;
        game.KnockDownRow();
        var banner = game.Host.World.FindFirst<LevelCompleteBanner>()!;
        Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 10), $"no banner; break step {BreakCoordinator.Instance?.Showing}, paused {GamePause.IsPaused}, popups {SceneManager.Instance.VisiblePopups.Count}");
        banner.Continue();
        Assert.True(game.RunUntilBattleShown(notThis: first), "the next level never loaded");
        battles.Add(Fight(game));
        game.Gameplay.Building!.Destroy();
        game.Host.Step(2);

        // A restart: a third battle.
        var second = game.Gameplay;
        second.restartButton!.OnClick.Invoke();
        game.Host.World.FindFirst<RestartConfirm>()!.Confirm();
        Assert.True(game.RunUntilBattleShown(notThis: second), "the restart never came");
        battles.Add(Fight(game));

        var summary = Summary(game);
        Assert.Equal(battles.Sum(b => b.zombiesSpawned), Int(summary, "zombies_spawned"));
        Assert.Equal(battles.Sum(b => b.zombiesKilled), Int(summary, "zombies_killed"));
        Assert.True(Int(summary, "zombies_killed") > battles[^1].zombiesKilled);
        Assert.Equal(3 + 1, Int(summary, "buildings_destroyed"));
        Assert.Equal(1, Int(summary, "back_presses"));
        Assert.Equal(1, Int(summary, "levels_completed"));
        // At most one interstitial, at the level's end; no promotion without its remote values.
        Assert.InRange(Int(summary, "interstitials_shown"), 0, 1);
        Assert.Equal(0, Int(summary, "promotions_shown"));
        // What stands now is the running battle's.
        Assert.Equal(TrooperManager.Instance!.Troopers.Count, Int(summary, "troopers"));
    }
}
