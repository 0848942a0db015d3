using System.Collections;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Time;

/// <summary>
/// Plays the battle by itself (demo mode), on top of the spawner's own demo sequences: drives the
/// spawn economy and raises its level, fires meteors, plays the catapult skill, brings in bosses (the second one to finish a building nothing can aim at any more),
/// upgrades troopers and shows the next building once the shown one has fallen.
/// </summary>
public sealed class BattleDemo : Behaviour
{
    public ZombieLevelIncome? income;
    public int startLevel = 1;
    public int maxLevel = 12;
    public float levelUpSeconds = 20f;
    public float meteorSeconds = 4f;
    public float skillSeconds = 25f;
    public float firstSkillSeconds = 8f;
    public float bossSeconds = 40f;
    public float stuckSeconds = 6f;
    public float upgradeSeconds = 30f;
    public float nextBuildingDelay = 4f;

    protected override void OnFirstFrame()
    {
        if (income is not null)
        {
            income.Init(startLevel);
            income.driven = true;
            StartSequence(LevelUps());
        }
        StartSequence(Meteors());
        StartSequence(Skills());
        StartSequence(Bosses());
        StartSequence(Upgrades());
        StartSequence(Buildings());
    }

    private IEnumerator LevelUps()
    {
        while (income is not null && income.Level < maxLevel)
        {
            yield return Wait.Seconds(levelUpSeconds);
            income?.Levelup();
        }
    }

    private IEnumerator Meteors()
    {
        while (true)
        {
            yield return Wait.Seconds(meteorSeconds);
            Gameplay.Instance?.FireMeteor();
        }
    }

    private IEnumerator Skills()
    {
        yield return Wait.Seconds(firstSkillSeconds);
        while (true)
        {
            Gameplay.Instance?.Skill01?.Acitve();
            yield return Wait.Seconds(skillSeconds);
        }
    }

    private IEnumerator Bosses()
    {
        while (true)
        {
            yield return Wait.Seconds(bossSeconds);
            GameHelper.Instance?.SpawnKingZombie01(false);
        }
    }

    private IEnumerator Upgrades()
    {
        while (true)
        {
            yield return Wait.Seconds(upgradeSeconds);
            TrooperManager.Instance?.UpgradeOneTrooper();
        }
    }

    private IEnumerator Buildings()
    {
        while (true)
        {
            yield return Wait.Until(ShownBuildingDone);
            var gameplay = Gameplay.Instance;
            if (gameplay?.Building is { health: > 0 })
            {
                // Every aim point is taken but hits are still owed (stones that landed after the last
                // reservation do no damage): the second boss knocks the rest down as it arrives.
                GameHelper.Instance?.SpawnKingZombie02(true);
            }
            yield return Wait.Seconds(nextBuildingDelay);
            gameplay = Gameplay.Instance;
            if (gameplay is null) continue;
            // Past the last standing building the row has nothing left to show.
            if (AllFallen(gameplay)) yield break;
            do gameplay.NextBuilding();
            while (gameplay.Building is { health: <= 0 });
        }
    }

    private float stuckSince = -1f;

    /// <summary>The shown building has fallen, or nothing can aim at it any more and it has stood so for <see cref="stuckSeconds"/>.</summary>
    private bool ShownBuildingDone()
    {
        var building = Gameplay.Instance?.Building;
        if (building is null) return false;
        if (building.health <= 0) return true;
        if (building.Targetable)
        {
            stuckSince = -1f;
            return false;
        }
        var now = World.Clock.Time;
        if (stuckSince < 0f) stuckSince = now;
        if (now - stuckSince < stuckSeconds) return false;
        stuckSince = -1f;
        return true;
    }

    private static bool AllFallen(Gameplay gameplay)
    {
        foreach (var b in gameplay.buildings)
            if (b != null && b.health > 0) return false;
        return true;
    }
}
