using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Time;

/// <summary>
/// Plays the battle by itself (demo mode), on top of the spawner's own demo sequences: drives the
/// spawn economy and raises its level, fires meteors, plays the catapult skill, brings in bosses
/// and upgrades troopers. The next building after a fall comes in through <see cref="BreakCoordinator"/>, as in normal play.
/// </summary>
public sealed class BattleDemo : Behaviour
{
    [Wired]
    public ZombieLevelIncome? income;
    public int startLevel = 1;
    public int maxLevel = 12;
    public float levelUpSeconds = 20f;
    public float meteorSeconds = 4f;
    public float skillSeconds = 25f;
    public float firstSkillSeconds = 8f;
    public float bossSeconds = 40f;
    public float upgradeSeconds = 30f;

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
}
