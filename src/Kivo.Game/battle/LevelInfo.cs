using Kivo.Engine.Rendering;

/// <summary>
/// One row of the level list: what the level is called and what gives its battle its character —
/// the row of buildings, the ground and sky, where the spawn economy starts, the troopers that
/// stand ready and how often the first boss comes.
/// </summary>
public sealed record LevelInfo
{
    /// <summary>1 for the first row of the list, 2 for the next, …</summary>
    public int Number { get; init; } = 1;

    /// <summary>The "Level" column.</summary>
    public string Name { get; init; } = "";

    /// <summary>The "Building" column: the level's landmark, for display.</summary>
    public string Landmark { get; init; } = "";

    /// <summary>The "Ground" column: grass, mud, rock, forest, cobble, sand or snow.</summary>
    public string Ground { get; init; } = "grass";

    /// <summary>The three buildings in the order they stand ("Buildings").</summary>
    public IReadOnlyList<BuildingKind> Buildings { get; init; } = [BuildingKind.House, BuildingKind.Castle, BuildingKind.Cave];

    /// <summary>"SkyTop" and "SkyHorizon".</summary>
    public Color SkyTop { get; init; } = Color.FromHex("4F9BE8");

    public Color SkyHorizon { get; init; } = Color.FromHex("CDEBFF");

    /// <summary>The spawn economy's level when the battle starts ("Economy").</summary>
    public int EconomyStart { get; init; } = 1;

    /// <summary>The troopers standing ready at the start, in slot order ("Troops").</summary>
    public IReadOnlyList<TrooperType> Troops { get; init; } = [TrooperType.Stone, TrooperType.Stone];

    /// <summary>Seconds between arrivals of the first boss; 0 for none ("Boss").</summary>
    public float BossSeconds { get; init; }

    /// <summary>"003 Old Quarry".</summary>
    public override string ToString() => $"{Number:000} {Name}";
}
