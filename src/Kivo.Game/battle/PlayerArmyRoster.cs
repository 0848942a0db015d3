using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

/// <summary>
/// Which of the battle's troopers are the player's own (bought with banked coins) and what kind
/// each is. The stored army (<see cref="PlayerArmy"/>) stands first, in the front places; what the
/// player buys or upgrades here is stored again at once. The level's own troopers are the level's:
/// they are neither stored nor raised by the player's upgrades.
/// </summary>
public sealed class PlayerArmyRoster : Behaviour
{
    /// <summary>Roster indices (<see cref="TrooperManager.Troopers"/>) of the player's troopers, in the order bought.</summary>
    [RuntimeState] private readonly List<int> indices = new();
    [RuntimeState] private readonly List<TrooperType> kinds = new();

    // Stored troopers that found no place in this battle: kept, so storing the army again loses none.
    [RuntimeState] private readonly List<TrooperType> waiting = new();

    /// <summary>The player's troopers standing in this battle.</summary>
    public int Count => kinds.Count;

    /// <summary>Kind steps above Stone summed over the player's troopers (what upgrade prices rise with).</summary>
    public int Ranks
    {
        get
        {
            var n = 0;
            foreach (var k in kinds) n += (int)k;
            return n;
        }
    }

    /// <summary>Stands the stored army, at most <paramref name="places"/> of it; the rest waits in the store.</summary>
    public void StandStored(TrooperManager troops, int places)
    {
        foreach (var kind in PlayerArmy.Load())
        {
            if (troops.Troopers.Count >= places) waiting.Add(kind);
            else Stand(troops, kind);
        }
        if (waiting.Count > 0)
            Log.Warning($"{waiting.Count} of the player's troopers find no place among the battle's {places}; they stay in the army for later");
    }

    /// <summary>How far behind its place a bought trooper appears: it steps into the formation at once, in view.</summary>
    public const float EnlistStep = 1f;

    /// <summary>Adds a new trooper of the player's (a Stone one), stepping into its place at once, and stores the army.</summary>
    public Trooper Enlist(TrooperManager troops)
    {
        indices.Add(troops.Troopers.Count);
        kinds.Add(TrooperType.Stone);
        var trooper = troops.AddTrooper((int)TrooperType.Stone, troops.NextSlot - new System.Numerics.Vector3(0f, 0f, EnlistStep));
        Store();
        return trooper;
    }

    /// <summary>The player's weakest trooper (the first of the lowest kind), or none.</summary>
    public TrooperType? Weakest => WeakestAt() is { } i ? kinds[i] : null;

    /// <summary>The trooper an upgrade would raise (the player's weakest), or none.</summary>
    public Trooper? WeakestTrooper(TrooperManager troops) =>
        WeakestAt() is { } i && indices[i] < troops.Troopers.Count ? troops.Troopers[indices[i]] : null;

    /// <summary>Raises the player's weakest trooper to the next kind and stores the army; gives the raised trooper, or none when there is none below the top kind.</summary>
    public Trooper? UpgradeWeakest(TrooperManager troops)
    {
        if (WeakestAt() is not { } i || kinds[i] >= TrooperType.UFO) return null;
        troops.UpgradeTrooper(indices[i]);
        kinds[i] = kinds[i] + 1;
        Store();
        return troops.Troopers[indices[i]];
    }

    private void Stand(TrooperManager troops, TrooperType kind)
    {
        indices.Add(troops.Troopers.Count);
        kinds.Add(kind);
        troops.AddTrooper((int)kind);
    }

    private int? WeakestAt()
    {
        int? at = null;
        for (var i = 0; i < kinds.Count; i++)
            if (at is null || kinds[i] < kinds[at.Value]) at = i;
        return at;
    }

    private void Store() => PlayerArmy.Save(kinds.Concat(waiting));
}
