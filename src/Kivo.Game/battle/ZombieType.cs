/// <summary>The kind of a zombie template.</summary>
public enum ZombieType
{
    Zombie1 = 0,
    Zombie2 = 1,
    Zombie3 = 2,
    Boss1 = 3,
    Boss2 = 4,
}
