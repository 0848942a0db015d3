/// <summary>An arrow: flies like a spear.</summary>
public class ArrowWeapon : SpearWeapon
{
}
