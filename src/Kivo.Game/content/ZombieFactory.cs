/*
 * Assembles inactive zombie templates from a look row. Create sets up the root with its Zombie
 * component, capsule and navigation, then builds limbs from the hips outwards, since a limb needs
 * its parent both as a transform and as the body it is joined to. The finished limbs are handed to
 * a Ragdoll, and an animator with a shared controller is added last. Clips find limbs by their
 * name path from the root, so names and rest positions here must agree with the keys. The looks
 * share the same limb measures and differ in colour, scale, crown and game values.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds the zombie templates: a jointed figure of eleven limb bodies (hips, chest, head, upper
/// and lower arms and legs) with procedural "Idle", "Move", "Hited", "Attack" and "Dead" clips, a
/// ragdoll over the limbs, and a capsule on the Zombie layer.
/// </summary>
internal static class ZombieFactory
{
    /// <summary>
    /// Measured before the look's scale, with the feet at y 0.
    /// </summary>
    public const float CapsuleHeight = 1.8f;
    public const float CapsuleRadius = 0.35f;

    /// <summary>
    /// The colours run skin, shirt, pants, followed by scale, health and speed. The bosses trade
    /// speed for size and health: Boss2 has scale 2.1, health 60 and speed 0.5, and is the one row
    /// that asks for a crown.
    /// </summary>
    public static readonly ZombieLook[] Looks =
    [
        new(ZombieType.Zombie1, Color.FromHex("8DBF6A"), Color.FromHex("4A78C2"), Color.FromHex("6B4E3A"), 1f, 3, 1.0f),
        new(ZombieType.Zombie2, Color.FromHex("9FB59A"), Color.FromHex("C2483E"), Color.FromHex("3F4B5E"), 1.1f, 5, 0.8f),
        new(ZombieType.Zombie3, Color.FromHex("D5C77E"), Color.FromHex("8A52B8"), Color.FromHex("4D5A38"), 0.9f, 2, 1.4f),
        new(ZombieType.Boss1, Color.FromHex("6E8F4E"), Color.FromHex("7A3FA0"), Color.FromHex("2F2A36"), 1.7f, 40, 0.6f),
        new(ZombieType.Boss2, Color.FromHex("A06A5A"), Color.FromHex("B8202E"), Color.FromHex("2A2A2A"), 2.1f, 60, 0.5f, Crown: true),
    ];

    /// <summary>
    /// Holds the state machine after the first read of Controller; templates built later reuse it,
    /// whatever their look.
    /// </summary>
    private static AnimatorController? controller;

    /// <summary>Builds an inactive zombie template under <paramref name="holder"/>.</summary>
    public static Zombie Create(World world, Transform holder, ZombieLook look, SceneObject coinTemplate)
    {
        var root = new SceneObject(world, look.Type.ToString(), holder, active: false) { Layer = Layers.Zombie };
        // Scaling the root lets one set of limb offsets and clip keys serve small zombies and
        // bosses alike; with scale 2.1, hips at 0.95 stand at about 2.0.
        root.Transform.LocalScale = new Vector3(look.Scale);
        // KingZombie is a kind of Zombie, so the settings below apply to both. A new boss type has
        // to be added to this test, or it becomes an ordinary zombie.
        Zombie zombie = look.Type is ZombieType.Boss1 or ZombieType.Boss2 ? root.AddComponent<KingZombie>() : root.AddComponent<Zombie>();
        zombie.Type = look.Type;
        zombie.Health = look.Health;
        zombie.movingSpeed = look.Speed;
        // The caller owns the coin template; only a reference to it is kept here.
        zombie.coinTemplate = coinTemplate;
        // Centring the capsule at half its height puts its lower end at the root's origin, on the
        // ground. It belongs to the living zombie as a whole, apart from the limb bodies added
        // below.
        Bodies.AddCapsule(root, CapsuleHeight, CapsuleRadius, new Vector3(0f, CapsuleHeight * 0.5f, 0f), kinematic: true);
        // The agent has its own position updates switched off, so it doesn't move the root by
        // itself.
        ZombieAgentContent.Add(root);

        // The hips are the start of the joint chain and so connect to nothing. Heights add up to
        // the ground: 0.95 less 0.1 to the leg pivot, 0.45 to the knee and 0.4 of shin leaves the
        // sole at 0.
        var hips = Limb(world, root.Transform, "Hips", new Vector3(0f, 0.95f, 0f), new Vector3(0.46f, 0.26f, 0.26f), new Vector3(0f, 0f, 0f), look.Pants, null);
        // From here on the last argument is the limb that also serves as transform parent, which
        // keeps the joints and the hierarchy in step.
        var chest = Limb(world, hips.Transform, "Chest", new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.56f, 0.3f), new Vector3(0f, 0.28f, 0f), look.Shirt, hips);
        var head = Limb(world, chest.Transform, "Head", new Vector3(0f, 0.58f, 0f), HeadSize, HeadCenter, look.Skin, chest);
        AddFace(head, look);
        // The pivot is the shoulder: the box reaches from 0.01 above it to 0.35 below, and the
        // forearm's pivot follows at -0.36, so the elbow bends where the two boxes meet.
        var armL = Limb(world, chest.Transform, "ArmL", new Vector3(-0.33f, 0.5f, 0f), new Vector3(0.15f, 0.36f, 0.15f), new Vector3(0f, -0.17f, 0f), look.Shirt, chest);
        var foreL = Limb(world, armL.Transform, "ForearmL", new Vector3(0f, -0.36f, 0f), new Vector3(0.13f, 0.34f, 0.13f), new Vector3(0f, -0.16f, 0f), look.Skin, armL);
        var armR = Limb(world, chest.Transform, "ArmR", new Vector3(0.33f, 0.5f, 0f), new Vector3(0.15f, 0.36f, 0.15f), new Vector3(0f, -0.17f, 0f), look.Shirt, chest);
        var foreR = Limb(world, armR.Transform, "ForearmR", new Vector3(0f, -0.36f, 0f), new Vector3(0.13f, 0.34f, 0.13f), new Vector3(0f, -0.16f, 0f), look.Skin, armR);
        // Built like the arms: the thigh ends at -0.445 and the shin's pivot is at -0.45, which
        // makes that point the knee.
        var legL = Limb(world, hips.Transform, "LegL", new Vector3(-0.13f, -0.1f, 0f), new Vector3(0.19f, 0.45f, 0.2f), new Vector3(0f, -0.22f, 0f), look.Pants, hips);
        var shinL = Limb(world, legL.Transform, "ShinL", new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.4f, 0.18f), new Vector3(0f, -0.2f, 0.02f), look.Pants, legL);
        var legR = Limb(world, hips.Transform, "LegR", new Vector3(0.13f, -0.1f, 0f), new Vector3(0.19f, 0.45f, 0.2f), new Vector3(0f, -0.22f, 0f), look.Pants, hips);
        var shinR = Limb(world, legR.Transform, "ShinR", new Vector3(0f, -0.45f, 0f), new Vector3(0.17f, 0.4f, 0.18f), new Vector3(0f, -0.2f, 0.02f), look.Pants, legR);
        if (look.Crown)
        {
            // The crown is only a mesh under the head, without a limb body, so it goes wherever
            // the head goes. Its base at 0.34 sits just below the head's top at 0.35, which leaves
            // no gap.
            var crown = new SceneObject(world, "Crown", head.Transform) { Layer = Layers.Zombie };
            ContentLibrary.AddRenderer(crown, ContentLibrary.Cached("crown", () => new MeshBuilder()
                .Frustum(new Vector3(0f, 0.34f, 0.03f), 0.2f, 0.23f, 0.14f, 6, Palette.Coin).Build("crown")));
        }

        var ragdoll = root.AddComponent<Ragdoll>();
        // Lists the eleven limbs, parents before children. A limb added above has to be listed
        // here too, or the ragdoll won't know of it.
        ragdoll.elements = [hips, chest, head, armL, foreL, armR, foreR, legL, shinL, legR, shinR];

        var animator = root.AddComponent<Animator>();
        // The controller's paths begin with "Hips", a direct child of this root, so the animator
        // has to be on the root.
        animator.Controller = Controller;
        return zombie;
    }

    /// <summary>The zombies' shared state machine: Idle, Move, Hited, Attack and Dead, each entered by the trigger of its name.</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>
    /// Only Hited moves on by itself, back to Move. Idle, Move and Attack loop until another
    /// trigger arrives, and Dead plays once with no state to follow. Dead lowers the hips from 0.95
    /// to 0.2 while tipping them by -85 degrees, which takes the rest of the body down with them.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Zombie");
        c.AddTriggeredState("Idle", IdleClip());
        c.AddTriggeredState("Move", MoveClip());
        // A hit during Idle or Attack therefore also ends in Move, not in the state it
        // interrupted.
        c.AddTriggeredState("Hited", HitClip(), nextState: "Move");
        c.AddTriggeredState("Attack", AttackClip());
        c.AddTriggeredState("Dead", DeadClip());
        c.DefaultState = "Idle";
        return c;
    }

    /// <summary>
    /// The arms drift in opposite directions, the left from -55 to -62 while the right goes from
    /// -60 to -52, so the pose doesn't look mirrored. Hips and legs have no keys here.
    /// </summary>
    private static AnimationClip IdleClip() => new AnimationClip("Idle", 2f, loop: true)
        .Animate("Hips/Chest", TransformProperty.Rotation, (0f, new(4f, 0f, 0f)), (1f, new(8f, 0f, 2f)), (2f, new(4f, 0f, 0f)))
        .Animate("Hips/Chest/Head", TransformProperty.Rotation, (0f, new(10f, 0f, -8f)), (1f, new(14f, 0f, 8f)), (2f, new(10f, 0f, -8f)))
        .Animate("Hips/Chest/ArmL", TransformProperty.Rotation, (0f, new(-55f, 0f, 0f)), (1f, new(-62f, 0f, 0f)), (2f, new(-55f, 0f, 0f)))
        .Animate("Hips/Chest/ArmR", TransformProperty.Rotation, (0f, new(-60f, 0f, 0f)), (1f, new(-52f, 0f, 0f)), (2f, new(-60f, 0f, 0f)));

    /// <summary>A shambling walk: legs swing in opposition with the knee bending on the back swing, hips bob twice a stride, arms reach forward.</summary>
    private static AnimationClip MoveClip()
    {
        // Seconds per full stride; the keys are fractions of it, so a new value changes the tempo
        // but not the shape of the walk.
        const float T = 1.0f;
        // The hips are lowest, at 0.95, when the legs are furthest apart, and highest, at 1.0,
        // when they pass each other at 0.25 and 0.75. The right shin repeats the left one's keys
        // half a stride later: the left knee peaks at 50 degrees at 0.75, the right at 0.25. Keep
        // that shift when editing either leg.
        return new AnimationClip("Move", T, loop: true)
            .Animate("Hips", TransformProperty.Position,
                (0f, new(0f, 0.95f, 0f)), (T * 0.25f, new(0f, 1.0f, 0f)), (T * 0.5f, new(0f, 0.95f, 0f)), (T * 0.75f, new(0f, 1.0f, 0f)), (T, new(0f, 0.95f, 0f)))
            .Animate("Hips", TransformProperty.Rotation,
                (0f, new(0f, 8f, 0f)), (T * 0.5f, new(0f, -8f, 0f)), (T, new(0f, 8f, 0f)))
            .Animate("Hips/LegL", TransformProperty.Rotation,
                (0f, new(-30f, 0f, 0f)), (T * 0.5f, new(30f, 0f, 0f)), (T, new(-30f, 0f, 0f)))
            .Animate("Hips/LegR", TransformProperty.Rotation,
                (0f, new(30f, 0f, 0f)), (T * 0.5f, new(-30f, 0f, 0f)), (T, new(30f, 0f, 0f)))
            .Animate("Hips/LegL/ShinL", TransformProperty.Rotation,
                (0f, new(5f, 0f, 0f)), (T * 0.25f, new(10f, 0f, 0f)), (T * 0.5f, new(15f, 0f, 0f)), (T * 0.75f, new(50f, 0f, 0f)), (T, new(5f, 0f, 0f)))
            .Animate("Hips/LegR/ShinR", TransformProperty.Rotation,
                (0f, new(15f, 0f, 0f)), (T * 0.25f, new(50f, 0f, 0f)), (T * 0.5f, new(5f, 0f, 0f)), (T * 0.75f, new(10f, 0f, 0f)), (T, new(15f, 0f, 0f)))
            .Animate("Hips/Chest", TransformProperty.Rotation,
                (0f, new(12f, -10f, 3f)), (T * 0.5f, new(12f, 10f, -3f)), (T, new(12f, -10f, 3f)))
            .Animate("Hips/Chest/Head", TransformProperty.Rotation,
                (0f, new(5f, 0f, 10f)), (T * 0.5f, new(5f, 0f, -10f)), (T, new(5f, 0f, 10f)))
            .Animate("Hips/Chest/ArmL", TransformProperty.Rotation,
                (0f, new(-85f, 0f, 0f)), (T * 0.5f, new(-70f, 0f, 0f)), (T, new(-85f, 0f, 0f)))
            .Animate("Hips/Chest/ArmR", TransformProperty.Rotation,
                (0f, new(-70f, 0f, 0f)), (T * 0.5f, new(-85f, 0f, 0f)), (T, new(-70f, 0f, 0f)));
    }

    /// <summary>
    /// The chest snaps back by 0.08 seconds and the head follows at 0.1, so the blow seems to
    /// travel upwards. The last keys come close to Move's first pose (chest 8 against 12, head 5 in
    /// both), which softens the change to that state.
    /// </summary>
    private static AnimationClip HitClip() => new AnimationClip("Hited", 0.3f, loop: false)
        .Animate("Hips/Chest", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (0.08f, new(-28f, 0f, 6f)), (0.3f, new(8f, 0f, 0f)))
        .Animate("Hips/Chest/Head", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (0.1f, new(-30f, 0f, 0f)), (0.3f, new(5f, 0f, 0f)))
        .Animate("Hips/Chest/ArmL", TransformProperty.Rotation, (0f, new(-80f, 0f, 0f)), (0.1f, new(-20f, 0f, -30f)), (0.3f, new(-75f, 0f, 0f)))
        .Animate("Hips/Chest/ArmR", TransformProperty.Rotation, (0f, new(-80f, 0f, 0f)), (0.1f, new(-20f, 0f, 30f)), (0.3f, new(-75f, 0f, 0f)));

    /// <summary>Overhead clubbing with both arms and a forward lunge of the chest.</summary>
    private static AnimationClip AttackClip() => new AnimationClip("Attack", 0.6f, loop: true)
        .Animate("Hips/Chest", TransformProperty.Rotation, (0f, new(-5f, 0f, 0f)), (0.3f, new(25f, 0f, 0f)), (0.6f, new(-5f, 0f, 0f)))
        .Animate("Hips/Chest/ArmL", TransformProperty.Rotation, (0f, new(-160f, 0f, 0f)), (0.3f, new(-40f, 0f, 0f)), (0.6f, new(-160f, 0f, 0f)))
        .Animate("Hips/Chest/ArmR", TransformProperty.Rotation, (0f, new(-150f, 0f, 0f)), (0.3f, new(-35f, 0f, 0f)), (0.6f, new(-150f, 0f, 0f)))
        .Animate("Hips/Chest/ArmL/ForearmL", TransformProperty.Rotation, (0f, new(-40f, 0f, 0f)), (0.3f, new(0f, 0f, 0f)), (0.6f, new(-40f, 0f, 0f)))
        .Animate("Hips/Chest/ArmR/ForearmR", TransformProperty.Rotation, (0f, new(-40f, 0f, 0f)), (0.3f, new(0f, 0f, 0f)), (0.6f, new(-40f, 0f, 0f)));

    /// <summary>Falls backwards onto the ground (for zombies without a ragdoll).</summary>
    private static AnimationClip DeadClip() => new AnimationClip("Dead", 0.8f, loop: false)
        .Animate("Hips", TransformProperty.Position, (0f, new(0f, 0.95f, 0f)), (0.8f, new(0f, 0.2f, 0.4f)))
        .Animate("Hips", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (0.8f, new(-85f, 0f, 0f)))
        .Animate("Hips/Chest/ArmL", TransformProperty.Rotation, (0f, new(-80f, 0f, 0f)), (0.8f, new(-170f, 0f, -20f)))
        .Animate("Hips/Chest/ArmR", TransformProperty.Rotation, (0f, new(-80f, 0f, 0f)), (0.8f, new(-170f, 0f, 20f)));

    /// <summary>
    /// Builds one body part: a named object at its joint, a box mesh offset by meshCenter so that
    /// it turns about the joint, and a physics body joined to connectTo, or to nothing when that is
    /// null.
    /// </summary>
    private static SceneObject Limb(World world, Transform parent, string name, Vector3 localPos, Vector3 size, Vector3 meshCenter, Color color, SceneObject? connectTo)
    {
        // Limbs get a layer of their own, apart from the root's Zombie layer, so that collisions
        // and queries can tell them from the capsule.
        var limb = new SceneObject(world, name, parent) { Layer = Layers.RagdollZombie };
        limb.Transform.LocalPosition = localPos;
        // The key holds size and centre but no colour, so left and right limbs and differently
        // coloured zombies share a mesh. Rounding to three decimals means that smaller differences
        // in size are not told apart.
        var key = $"limb {size.X:0.###} {size.Y:0.###} {size.Z:0.###} {meshCenter.X:0.###} {meshCenter.Y:0.###} {meshCenter.Z:0.###}";
        var r = ContentLibrary.AddRenderer(limb, ContentLibrary.Cached(key, () => new MeshBuilder().Box(meshCenter, size, Color.White).Build(key)));
        // The mesh is white, so the tint alone decides the limb's colour.
        r.Tint = color;
        // The body gets the same size and centre as the mesh, which keeps the physical limb in
        // line with the drawn one.
        Bodies.AddLimb(limb, size, meshCenter, connectTo);
        return limb;
    }

    /// <summary>The head's box in its own space (the face sits on its +z side).</summary>
    internal static readonly Vector3 HeadSize = new(0.34f, 0.34f, 0.34f);
    /// <summary>
    /// With a depth of 0.34 this puts the head's front at z 0.03 + 0.17 = 0.2. The face boxes are
    /// placed against that plane, so moving or resizing the head means moving them as well.
    /// </summary>
    internal static readonly Vector3 HeadCenter = new(0f, 0.18f, 0.03f);

    /// <summary>
    /// The face's boxes in the head's space: eye whites, pupils, mouth. Each is drawn without its
    /// back: the backs of the whites and the mouth lie inside the head, those of the pupils inside
    /// the whites, so no camera can see them; the head and the face move as one.
    /// </summary>
    internal static readonly (Vector3 Center, Vector3 Size, Color Color)[] FaceBoxes =
    [
        (new Vector3(-0.08f, 0.22f, 0.2f), new Vector3(0.07f, 0.07f, 0.03f), Color.FromHex("FFF6C8")),
        (new Vector3(0.08f, 0.22f, 0.2f), new Vector3(0.07f, 0.07f, 0.03f), Color.FromHex("FFF6C8")),
        (new Vector3(-0.08f, 0.22f, 0.215f), new Vector3(0.03f, 0.03f, 0.02f), Color.FromHex("C0142A")),
        (new Vector3(0.08f, 0.22f, 0.215f), new Vector3(0.03f, 0.03f, 0.02f), Color.FromHex("C0142A")),
        (new Vector3(0f, 0.09f, 0.2f), new Vector3(0.16f, 0.04f, 0.03f), Color.FromHex("3A1E1E")),
    ];

    /// <summary>
    /// One mesh serves every zombie, because the face's colours come from FaceBoxes and not from
    /// the look.
    /// </summary>
    internal static Mesh FaceMesh() => ContentLibrary.Cached("zombie face", () =>
    {
        var b = new MeshBuilder();
        // Clearing the Back flag drops one side per box. This holds only while the backs stay
        // covered: the whites span z 0.185 to 0.215, behind the head's front at 0.2, and the
        // pupils start at 0.205, within the whites.
        foreach (var (center, size, color) in FaceBoxes) b.Box(center, size, color, faces: BoxFaces.All & ~BoxFaces.Back);
        return b.Build("zombie face");
    });

    private static void AddFace(SceneObject head, ZombieLook look)
    {
        // A child of the head with no body of its own, so it follows the head under both animation
        // and ragdoll.
        var face = new SceneObject(head.World, "Face", head.Transform) { Layer = Layers.Zombie };
        // The face stands out from the head by at most 0.025, so it is drawn without casting a
        // shadow.
        ContentLibrary.AddRenderer(face, FaceMesh(), castShadows: false);
    }
}
