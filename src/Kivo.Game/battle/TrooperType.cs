/// <summary>Kind of trooper; its number is also the trooper's level and its template index.</summary>
public enum TrooperType
{
    Stone = 0,
    Arrow = 1,
    Spear = 2,
    Axe = 3,
    UFO = 4,
}
