using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>Counts what happens in a battle (zombies spawned and killed, buildings destroyed) for the run's summary line.</summary>
public sealed class BattleRecorder : Behaviour
{
    [RuntimeState] public int zombiesSpawned;
    [RuntimeState] public int zombiesKilled;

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

    /// <summary>Buildings of the row whose every hit point is gone.</summary>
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

    /// <summary>Adds the battle's figures to a summary: buildings_destroyed, zombies_spawned, zombies_killed, troopers, coins.</summary>
    public static void AddSummary(World world, IDictionary<string, string> summary)
    {
        var recorder = world.FindFirst<BattleRecorder>(includeInactive: true);
        if (recorder is null) return;
        summary["buildings_destroyed"] = Text(recorder.BuildingsDestroyed);
        summary["zombies_spawned"] = Text(recorder.zombiesSpawned);
        summary["zombies_killed"] = Text(recorder.zombiesKilled);
        summary["troopers"] = Text(TrooperManager.Instance?.Troopers.Count ?? 0);
        var coins = world.FindFirst<CoinFake>(includeInactive: true);
        if (coins is not null) summary["coins"] = Text(coins.startCoin);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void OnAppear(Zombie zombie) => zombiesSpawned++;

    private void OnDead(Zombie zombie) => zombiesKilled++;
}
