using System.Reflection;

namespace Kivo.Game.Tests.battle;

/// <summary>
/// The members of the battle's data types keep their documented order: serialised rows and
/// records are written in it, and tools that list a component's values show them in it.
/// </summary>
public class DeclaredOrderTests
{
    public static TheoryData<Type, string[]> Orders => new()
    {
        { typeof(Zombie), ["Type", "OnZombieAppear", "OnZombieDead", "ATTACK_DISTANCE", "HIT_DURATION", "state", "Health", "movingSpeed", "attackRate", "deadDuration", "coinTemplate", "Collider", "mTransform", "Ani", "hitTime", "attackTime", "deadTime", "falled", "ragdoll", "Height", "isKing", "futureDamge", "startHealth", "WillDead"] },
        { typeof(Trooper), ["type", "damage", "OnZombiesShootingTarget", "state", "shootRate", "idleTime", "bulletTemplate", "modelWeapon", "Ani", "shootWaitTime", "shooted", "target", "startDamaged", "spawnPos", "attackPos", "moveSpeed", "moveEase"] },
        { typeof(TrooperManager), ["Instance", "trooperTemplates", "TrooperLevel", "trooperHolder", "spawnPosZ", "troopers"] },
        { typeof(Weapon), ["Moving", "minAngle", "angleMax", "CurrentVelocity", "rib", "time", "dirVelocity", "damage", "target"] },
        { typeof(ZombieConfig), ["StartLevel", "MaxLevel", "Type", "SpawnRate", "ReduceSpawnTime", "SpawnTime", "RuntimeSpawnRate"] },
        { typeof(GameHelper), ["BuildingPos", "TroopPos", "building", "troop", "zombieTemplates", "zombieDic", "kingZombieTemplate01", "kingZombieTemplate02", "cameraEffect", "autoSpawn", "autoSpawnKing", "zombieSpawnArea", "attackArea", "Instance"] },
        { typeof(CameraEffect), ["UsingEffect", "CameraAni", "Instance"] },
        { typeof(ShockWave), ["RippleMaterial", "MaxAmount", "Friction", "Amount"] },
        { typeof(GameRecord), ["defineCommands", "commands", "times"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void MembersAreDeclaredInTheDocumentedOrder(Type type, string[] expected)
    {
        // Fields come back in declaration order, and auto-properties and field-like events declare
        // a backing field at their place in that order.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var declared = type.GetFields(all)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name)
            .Where(expected.Contains)
            .ToArray();
        Assert.Equal(expected, declared);
    }
}
