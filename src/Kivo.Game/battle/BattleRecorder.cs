using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// Counts what happens in a battle (zombies spawned and killed, buildings destroyed) and adds it to
/// the run's tally (<see cref="RunTally"/>), which the summary line reports for the whole run.
/// </summary>
public sealed class BattleRecorder : Behaviour
{
    [RuntimeState] public int zombiesSpawned;
    [RuntimeState] public int zombiesKilled;

    // The buildings down so far, kept each frame: when the battle goes, its buildings may go first.
    private int buildingsDown;
    private bool handedOver;

    protected override void OnEnabled()
    {
        Zombie.OnZombieAppear += OnAppear;
        Zombie.OnZombieDead += OnDead;
    }

    protected override void OnDisabled()
    {
        Zombie.OnZombieAppear -= OnAppear;
        Zombie.OnZombieDead -= OnDead;
    }

    protected override void OnLateFrame() => buildingsDown = BuildingsDestroyed;

    protected override void OnDestroyed()
    {
        if (handedOver) return;
        handedOver = true;
        RunTally.BattleEnded(buildingsDown);
    }

    /// <summary>Buildings of this battle's row whose every hit point is gone.</summary>
    public int BuildingsDestroyed
    {
        get
        {
            var gameplay = Gameplay.Instance;
            if (gameplay is null) return 0;
            var n = 0;
            foreach (var b in gameplay.buildings)
                if (b != null && b.health <= 0) n++;
            return n;
        }
    }

    /// <summary>
    /// Adds the run's battle figures to a summary: buildings_destroyed, zombies_spawned and
    /// zombies_killed over every battle of the run; troopers (standing now) and coins (the counter
    /// now, or where the purse stands in for it the coins this level brought in) of the battle
    /// running at the end.
    /// </summary>
    public static void AddSummary(World world, IDictionary<string, string> summary)
    {
        var recorder = world.FindFirst<BattleRecorder>(includeInactive: true);
        if (recorder is null && !RunTally.Any) return;
        var live = recorder is { handedOver: false } ? recorder.BuildingsDestroyed : 0;
        summary["buildings_destroyed"] = Text(RunTally.BuildingsOfEndedBattles + live);
        summary["zombies_spawned"] = Text(RunTally.ZombiesSpawned);
        summary["zombies_killed"] = Text(RunTally.ZombiesKilled);
        summary["troopers"] = Text(TrooperManager.Instance?.Troopers.Count ?? 0);
        // The counter where it is shown; where the purse stands in for it, what this level brought in.
        var coins = world.FindFirst<CoinFake>(includeInactive: true);
        if (coins is { SceneObject.ActiveInHierarchy: true }) summary["coins"] = Text(coins.startCoin);
        else if (world.FindFirst<CoinBank>(includeInactive: true) is { } bank) summary["coins"] = Text(bank.EarnedThisBattle);
        else if (coins is not null) summary["coins"] = Text(coins.startCoin);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void OnAppear(Zombie zombie)
    {
        zombiesSpawned++;
        RunTally.ZombieSpawned();
    }

    private void OnDead(Zombie zombie)
    {
        zombiesKilled++;
        RunTally.ZombieKilled();
    }
}
