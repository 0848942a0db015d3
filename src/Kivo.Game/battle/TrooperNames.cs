/// <summary>What players call each kind of trooper (the shop's upgrade button names its target with these).</summary>
public static class TrooperNames
{
    public static string Of(TrooperType type) => type switch
    {
        TrooperType.Stone => "Stone thrower",
        TrooperType.Arrow => "Archer",
        TrooperType.Spear => "Spear thrower",
        TrooperType.Axe => "Axe thrower",
        TrooperType.UFO => "Saucer",
        _ => type.ToString(),
    };

    /// <summary>"Stone thrower → Archer": what an upgrade of <paramref name="from"/> makes of it.</summary>
    public static string Upgrade(TrooperType from) => from >= TrooperType.UFO ? Of(from) : $"{Of(from)} → {Of(from + 1)}";
}
