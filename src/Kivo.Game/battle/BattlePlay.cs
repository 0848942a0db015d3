using System.Collections;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Time;

/// <summary>
/// Normal play (not the demo): from the first frame the level's spawn economy runs by itself from
/// its starting level, the player's own army stands in the front places and the level's troopers
/// in the places left (the player's come first: when the army fills the places the level's
/// troopers that do not fit stay out), and the first boss comes as often as the level says. The economy rises a level after each fallen building and every
/// <see cref="levelUpSeconds"/>, so a level grows harder as it goes on.
/// </summary>
public sealed class BattlePlay : Behaviour
{
    [Wired]
    public ZombieLevelIncome? income;
    [Wired]
    public BattleLevel? level;
    [Wired]
    public BreakCoordinator? breaks;
    [Wired]
    public PlayerArmyRoster? army;
    public int places = TrooperContent.Places;
    public float levelUpSeconds = 45f;

    protected override void OnFirstFrame()
    {
        var info = level?.info ?? new LevelInfo();
        if (income is not null)
        {
            income.Init(level?.EconomyStart ?? info.EconomyStart);
            income.driven = true;
            StartSequence(LevelUps());
        }
        var troops = TrooperManager.Instance;
        if (troops is not null)
        {
            army?.StandStored(troops, places);
            var left = 0;
            foreach (var kind in info.Troops)
            {
                if (troops.Troopers.Count < places) troops.AddTrooper((int)kind);
                else left++;
            }
            if (left > 0) Log.Info($"The player's army takes {army?.Count ?? 0} of the {places} places: {left} of the level's troopers stay out");
        }
        if (info.BossSeconds > 0f) StartSequence(Bosses(info.BossSeconds));
        if (breaks is not null) breaks.BreakStarted += OnBreakStarted;
    }

    protected override void OnDestroyed()
    {
        if (breaks is not null) breaks.BreakStarted -= OnBreakStarted;
    }

    private void OnBreakStarted(BuildingBreak pause)
    {
        if (!pause.LastOfLevel) income?.Levelup();
    }

    private IEnumerator LevelUps()
    {
        while (true)
        {
            yield return Wait.Seconds(levelUpSeconds);
            income?.Levelup();
        }
    }

    private IEnumerator Bosses(float seconds)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            GameHelper.Instance?.SpawnKingZombie01(false);
        }
    }
}
