/// <summary>The three building shapes of the battle row.</summary>
public enum BuildingKind
{
    House = 0,
    Castle = 1,
    Cave = 2,
}
