using Kivo.Engine.Core;

/// <summary>
/// What the whole run has seen, across every battle it built (a level change, a restart and a
/// picked level each build a new one), for the summary line: zombies spawned and killed,
/// buildings brought down, levels completed, promotion panels shown and back-key presses that
/// reached a battle. Battles add to it as things
/// happen, except the buildings, which a battle hands over as it goes (<see cref="BattleRecorder"/>).
/// </summary>
public static class RunTally
{
    static RunTally() => StaticState.Register(Reset);

    public static int ZombiesSpawned { get; private set; }
    public static int ZombiesKilled { get; private set; }
    public static int BackPresses { get; private set; }

    /// <summary>Levels whose last building fell.</summary>
    public static int LevelsCompleted { get; private set; }

    /// <summary>Promotion panels shown in breaks.</summary>
    public static int PromotionsShown { get; private set; }

    /// <summary>Buildings brought down in the battles that have ended.</summary>
    public static int BuildingsOfEndedBattles { get; private set; }

    /// <summary>Battles that have reported anything (the summary leaves the battle's keys out before the first).</summary>
    public static bool Any => ZombiesSpawned + ZombiesKilled + BackPresses + BuildingsOfEndedBattles > 0;

    public static void ZombieSpawned() => ZombiesSpawned++;

    public static void ZombieKilled() => ZombiesKilled++;

    public static void BackPressed() => BackPresses++;

    public static void LevelCompleted() => LevelsCompleted++;

    public static void PromotionShown() => PromotionsShown++;

    public static void BattleEnded(int buildingsDestroyed) => BuildingsOfEndedBattles += Math.Max(0, buildingsDestroyed);

    private static void Reset()
    {
        ZombiesSpawned = ZombiesKilled = BackPresses = BuildingsOfEndedBattles = LevelsCompleted = PromotionsShown = 0;
    }
}
