/// <summary>The building shapes a level can put in its row of three.</summary>
public enum BuildingKind
{
    House = 0,
    Castle = 1,
    Cave = 2,
    Tower = 3,
    Barn = 4,
}
