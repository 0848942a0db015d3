using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Platform;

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

    /// <summary>Adds a new trooper of the player's (a Stone one) and stores the army.</summary>
    public void Enlist(TrooperManager troops)
    {
        Stand(troops, TrooperType.Stone);
        Store();
    }

    /// <summary>The player's weakest trooper (the first of the lowest kind), or none.</summary>
    public TrooperType? Weakest => WeakestAt() is { } i ? kinds[i] : null;

    /// <summary>Raises the player's weakest trooper to the next kind and stores the army; false when there is none below the top kind.</summary>
    public bool UpgradeWeakest(TrooperManager troops)
    {
        if (WeakestAt() is not { } i || kinds[i] >= TrooperType.UFO) return false;
        troops.UpgradeTrooper(indices[i]);
        kinds[i] = kinds[i] + 1;
        Store();
        return true;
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
