using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// The battle scene's spawner and layout: the building and troop ground positions every unit
/// steers by, the spawn and attack areas, the zombie templates by kind, and the camera shake that
/// attacking zombies use. Spawning sequences and debug spawns live in the other part of this class.
/// </summary>
public partial class GameHelper : Behaviour
{
    static GameHelper() => StaticState.Register(static () =>
    {
        Instance = null;
        BuildingPos = Vector3.Zero;
        TroopPos = Vector3.Zero;
    });

    /// <summary>World position of <see cref="building"/> at height 0.</summary>
    public static Vector3 BuildingPos;

    /// <summary>World position of <see cref="troop"/> at height 0; zombies walk to it.</summary>
    public static Vector3 TroopPos;

    [Wired]
    public SceneObject? building;
    [Wired]
    public SceneObject? troop;

    [Wired]
    public Zombie[] zombieTemplates = [];
    public Dictionary<ZombieType, Zombie> zombieDic = new();
    [Wired]
    public KingZombie? kingZombieTemplate01;
    [Wired]
    public KingZombie? kingZombieTemplate02;

    [Wired]
    public CameraEffect? cameraEffect;

    public bool autoSpawn;
    public bool autoSpawnKing;

    [Wired]
    public Area? zombieSpawnArea;
    [Wired]
    public Area? attackArea;

    /// <summary>The live spawner; replaced (never cleared) when a new battle scene is built.</summary>
    public static GameHelper? Instance { get; private set; }

    public Area? ZombieSpawnArea => zombieSpawnArea;

    public Area? AttackArea => attackArea;

    protected override void OnCreated()
    {
        Instance = this;
        BuildingPos = Ground(building);
        TroopPos = Ground(troop);
        foreach (var template in zombieTemplates)
            if (template is not null) zombieDic.TryAdd(template.Type, template);
        OnSpawnerCreated();
    }

    /// <summary>Shakes the battle camera, if a battle is running.</summary>
    public static void CameraShake()
    {
        var helper = Instance;
        if (helper is null) return;
        helper.cameraEffect?.Shake();
    }

    /// <summary>Copies the first template of a kind into the spawn area and returns it.</summary>
    public Zombie SpawnZombie(ZombieType type)
    {
        if (!zombieDic.TryGetValue(type, out var template))
            throw new ArgumentException($"GameHelper '{Name}' has no zombie template of kind {type}", nameof(type));
        return Spawn(template);
    }

    /// <summary>Copies <c>zombieTemplates[index]</c> into the spawn area.</summary>
    public void SpawnZombie(int index)
    {
        if ((uint)index >= (uint)zombieTemplates.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"GameHelper '{Name}' has {zombieTemplates.Length} zombie templates, asked for index {index}");
        Spawn(zombieTemplates[index]);
    }

    private Zombie Spawn(Zombie template)
    {
        var area = zombieSpawnArea ?? throw new InvalidOperationException($"GameHelper '{Name}' has no zombie spawn area");
        var p = area.GetRandomPos();
        var zombie = World.Copy(template, new Vector3(p.X, 0f, p.Z), template.Transform.Rotation, parent: null, activate: true);
        var gameplay = Gameplay.Instance;
        if (gameplay is not null) zombie.Transform.SetParent(gameplay.Transform, keepWorldPose: true);
        return zombie;
    }

    /// <summary>Copies a boss template at the building position, walking towards the troops.</summary>
    public KingZombie? SpawnBossAtBuilding(KingZombie? template)
    {
        if (template is null) return null;
        var boss = World.Copy(template, new Vector3(BuildingPos.X, 0f, BuildingPos.Z), template.Transform.Rotation, parent: null, activate: true);
        var gameplay = Gameplay.Instance;
        if (gameplay is not null) boss.Transform.SetParent(gameplay.Transform, keepWorldPose: true);
        return boss;
    }

    /// <summary>Further creation steps of the spawning side (demo sequences, boss schedule).</summary>
    partial void OnSpawnerCreated();

    private static Vector3 Ground(SceneObject? marker)
    {
        if (marker is null) return Vector3.Zero;
        var p = marker.Transform.Position;
        return new Vector3(p.X, 0f, p.Z);
    }
}
