/// <summary>A stone: just flies.</summary>
public class StoneWeapon : Weapon
{
}
