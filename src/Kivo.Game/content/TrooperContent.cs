using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Timeline;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Adds the defending side to the battle stage: the trooper roster with its templates, fifteen slot
/// nodes in three ranks before the troop position and the start node behind them, the ballistic
/// calculator, the catapult beside the troops, the timeline skill (a catapult volley while the
/// camera swings over to watch), the physics layers the thrown weapons meet, and the spawn economy.
/// </summary>
internal static class TrooperContent
{
    public const int SlotColumns = 5;
    public const int SlotRanks = 3;

    /// <summary>Troopers a battle has places for: as many as the formation holds on screen at every supported window shape.</summary>
    public const int Places = SlotColumns * SlotRanks;

    /// <summary>
    /// The front rank's left place. The ranks stand close before the line the zombies walk to and
    /// high enough on screen to stay clear of the buttons along the bottom edge; the formation is
    /// narrow enough for the camera to keep it whole in a tall window (<see cref="CameraWidthFit"/>).
    /// </summary>
    public static readonly Vector3 FirstSlot = new(-4f, 0f, 5.4f);

    /// <summary>Where the zombies stop and attack: just before the front rank, in full view of the camera.</summary>
    public static readonly Vector3 TroopLine = new(0f, 0f, 6.3f);
    public const float SlotSpacingX = 2f;
    public const float SlotSpacingZ = -1.1f;

    /// <summary>How far a trooper reaches beside (either way, also along z) and above its place (the saucer is the widest and highest).</summary>
    public static readonly Vector2 TrooperReach = new(1.1f, 2.7f);

    /// <summary>The vertical field of view the battle is framed with (a wide window); a narrow one widens it to keep the formation whole.</summary>
    public const float CameraFieldOfView = 55f;
    public static readonly Vector3 StartPoint = new(0f, 0f, -9f);
    public static readonly Vector3 CatapultPoint = new(8f, 0f, 3.5f);
    public const int SkillVolley = 5;
    public const float SkillShotSpacing = 1.8f;

    /// <summary>What the stage builder and the test panel need from the troops side.</summary>
    public sealed record Parts(TrooperManager Manager, VisualProjectile Projectile, Catapult Catapult, Skill01 Skill, ZombieLevelIncome Income);

    public static Parts Build(World world, Transform root, Transform templates, Gameplay gameplay, Transform cameraRig)
    {
        SetUpLayers(world);

        var managerObj = new SceneObject(world, "TrooperManager", root);
        managerObj.Transform.Position = TroopRear;
        var holder = new SceneObject(world, "TrooperHolder", root).Transform;
        for (var i = 0; i < Places; i++)
            new SceneObject(world, $"Slot {i}", holder).Transform.Position = Slot(i);
        if (cameraRig.SceneObject.GetComponentInChildren<Camera>() is { } camera)
        {
            var fit = camera.SceneObject.AddComponent<CameraWidthFit>();
            fit.camera = camera;
            fit.baseFieldOfView = CameraFieldOfView;
            fit.points = FormationReach().ToArray();
        }
        var start = new SceneObject(world, "SpawnPosZ", root);
        start.Transform.Position = StartPoint;

        var manager = managerObj.AddComponent<TrooperManager>();
        manager.trooperTemplates = TrooperFactory.CreateAll(world, templates);
        manager.trooperHolder = holder;
        manager.spawnPosZ = start.Transform;
        manager.TrooperLevel = 0;

        var projectileObj = new SceneObject(world, "VisualProjectile", root);
        var target = new SceneObject(world, "ProjectileTarget", root);
        var projectile = projectileObj.AddComponent<VisualProjectile>();
        projectile.target = target.Transform;

        var explosionLook = gameplay.meteorTemplate?.explosion ?? new SceneObject(world, "Explosion", templates, active: false);
        var catapult = CatapultFactory.Create(world, root, CatapultPoint, explosionLook);

        var skill = Skill(world, root, catapult, cameraRig);
        gameplay.Skill01 = skill;

        var income = new SceneObject(world, "ZombieLevelIncome", root).AddComponent<ZombieLevelIncome>();
        return new Parts(manager, projectile, catapult, skill, income);
    }

    /// <summary>Place <paramref name="i"/> of the formation (0 the front rank's left, row by row).</summary>
    public static Vector3 Slot(int i)
    {
        var rank = i / SlotColumns;
        var column = i % SlotColumns;
        // Ranks are staggered so the rear ranks throw between the front ones.
        var stagger = rank % 2 == 1 ? SlotSpacingX * 0.5f : 0f;
        return FirstSlot + new Vector3(column * SlotSpacingX + stagger, 0f, rank * SlotSpacingZ);
    }

    /// <summary>The corners of what the troopers of a full formation take up, which the camera keeps in view.</summary>
    public static IEnumerable<Vector3> FormationReach()
    {
        for (var i = 0; i < Places; i++)
        {
            var p = Slot(i);
            foreach (var x in new[] { -TrooperReach.X, TrooperReach.X })
                foreach (var y in new[] { 0f, TrooperReach.Y })
                    foreach (var z in new[] { -TrooperReach.X, TrooperReach.X })
                        yield return p + new Vector3(x, y, z);
        }
    }

    /// <summary>Where troopers beyond the slots gather: behind the last rank.</summary>
    public static Vector3 TroopRear => FirstSlot + new Vector3(SlotSpacingX * (SlotColumns - 1) * 0.5f, 0f, SlotSpacingZ * SlotRanks);

    /// <summary>Thrown weapons end on zombies, corpses, the ground, buildings and debris (not on each other, the troops, areas or coins); stones hit buildings and the ground; ragdolls fall on the ground, debris and each other; living zombies do not meet each other.</summary>
    private static void SetUpLayers(World world)
    {
        var layers = world.GetSystem<PhysicsWorld>().Layers;
        foreach (var other in new[] { Layers.Bullet, Layers.Trooper, Layers.Ignore_Raycast, Layers.UI, Layers.Coin, Layers.BuidlngDamager, Layers.Default })
            layers.Ignore(Layers.Bullet, other);
        foreach (var other in new[] { Layers.Trooper, Layers.Zombie, Layers.RagdollZombie, Layers.Coin, Layers.Ignore_Raycast, Layers.BuidlngDamager })
            layers.Ignore(Layers.BuidlngDamager, other);
        // The living crowd's kinematic capsules cannot push each other; leaving the pair out of the
        // matrix keeps two hundred overlapping zombies from filling the broad phase with pairs.
        layers.Ignore(Layers.Zombie, Layers.Zombie);
        // Falling bodies do not shove the living crowd about (their capsules are kinematic anyway).
        foreach (var other in new[] { Layers.Zombie, Layers.Trooper, Layers.Coin, Layers.Ignore_Raycast })
            layers.Ignore(Layers.RagdollZombie, other);
    }

    /// <summary>The skill object (inactive until played): a director whose timeline fires a catapult volley and moves the camera rig out and back.</summary>
    private static Skill01 Skill(World world, Transform root, Catapult catapult, Transform cameraRig)
    {
        var obj = new SceneObject(world, "Skill01", root, active: false);
        var director = obj.AddComponent<TimelineDirector>();
        var timeline = new TimelineAsset("Skill01");
        var volley = timeline.Add(new EventTrack());
        for (var i = 0; i < SkillVolley; i++) volley.At(0.6f + i * SkillShotSpacing, catapult.DoShoot);
        var from = cameraRig.LocalPosition;
        var side = from + new Vector3(-3.5f, -1.5f, 3.5f);
        timeline.Add(new TransformTrack(cameraRig, new AnimationClip("Skill camera", 10f, loop: false)
            .Animate("", TransformProperty.Position, (0f, from), (1.5f, side), (8.5f, side), (10f, from))));
        director.Timeline = timeline;
        var skill = obj.AddComponent<Skill01>();
        skill.playable = director;
        // Switched off mid-sequence (a second call's earlier end), the camera still goes home.
        obj.AddComponent<PoseKeeper>().target = cameraRig;
        return skill;
    }
}
