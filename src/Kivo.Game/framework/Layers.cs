/*
 * Derives each mask from its layer number by a shift, so renumbering a layer moves its mask too;
 * as constants, both are baked into calling assemblies, which need a rebuild after a change.
 */
namespace Kivo;

/// <summary>Render and physics layer numbers of the project, each with its one-bit mask.</summary>
public static class Layers
{
    /// <summary>
    /// Numbers must be distinct and within 0..31: an int shift uses only the low five bits, so 32
    /// would yield the mask of layer 0. 3, 6 and 7 have no constant here.
    /// </summary>
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int Ignore_Raycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Bullet = 8;
    public const int Building = 9;
    public const int Ground = 10;
    public const int Zombie = 11;
    public const int Trooper = 12;
    public const int Coin = 13;
    public const int RagdollZombie = 14;
    public const int Enviroment = 15;
    public const int BuidlngDamager = 16;
    public const int Editor = 17;

    /// <summary>
    /// Masks combine with |, as in GroundMask | ZombieMask = 1024 + 2048 = 3072. A bare number is
    /// no substitute: Zombie, 11, read as a mask selects layers 0, 1 and 3.
    /// </summary>
    public const int DefaultMask = 1 << Default;
    public const int TransparentFXMask = 1 << TransparentFX;
    public const int Ignore_RaycastMask = 1 << Ignore_Raycast;
    public const int WaterMask = 1 << Water;
    public const int UIMask = 1 << UI;
    public const int BulletMask = 1 << Bullet;
    public const int BuildingMask = 1 << Building;
    public const int GroundMask = 1 << Ground;
    public const int ZombieMask = 1 << Zombie;
    public const int TrooperMask = 1 << Trooper;
    public const int CoinMask = 1 << Coin;
    public const int RagdollZombieMask = 1 << RagdollZombie;
    public const int EnviromentMask = 1 << Enviroment;
    public const int BuidlngDamagerMask = 1 << BuidlngDamager;
    public const int EditorMask = 1 << Editor;
}
