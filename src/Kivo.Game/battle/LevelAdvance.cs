using Kivo;

/// <summary>
/// What ends a level (the break coordinator's <c>levelEnd</c>, once every step of the last
/// break is done): the coins banked in it are kept as the level's best if they beat it, the
/// profile's <c>Level</c> moves on (after the last level back to the first, one round harder),
/// and the next level's battle loads through the scene manager behind a cross-fade to its colours.
/// </summary>
public static class LevelAdvance
{
    public static void Run(BuildingBreak pause)
    {
        var current = BattleLevel.Instance;
        var number = current?.Number ?? Profile.Instance.Level;
        var round = current?.round ?? LevelProgress.Round;
        var count = current?.count ?? 1;
        // Judged by what the banner showed, when it did; coins still dropping after it do not count.
        var world = Kivo.Engine.Core.World.Current;
        var banked = world?.FindFirst<LevelCompleteBanner>()?.ShownCoins ?? world?.FindFirst<CoinBank>()?.bankedThisBattle ?? 0;
        LevelProgress.RecordBest(number, banked);
        Analytics.Instance.LogEvent(GameEvents.LEVEL_COMPLETE, (GameEvents.LEVEL, number), (GameEvents.ROUND, round), (GameEvents.SECONDS, current?.Seconds ?? 0), (GameEvents.COINS, banked), (GameEvents.BUILDINGS, pause.Number));

        var (next, nextRound) = LevelProgress.Next(number, round, count);
        LevelProgress.Round = nextRound;
        Profile.Instance.Level = next;
        Kivo.Engine.Core.Log.Info($"Next level: level {next} loads");
        if (MenuBackdrop.Instance is { } backdrop)
        {
            var (bottom, top) = LevelLook.Backdrop(LevelCatalog.GetOrDefault(next));
            backdrop.Transition(bottom, top);
        }
        if (SceneManager.Initialized) SceneManager.Instance.ReloadScene(SceneID.Gameplay, null);
    }
}
