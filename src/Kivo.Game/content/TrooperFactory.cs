/*
 * Assembles trooper templates from coloured low-poly parts and gives them hand-keyed animation.
 * CreateAll walks the looks table and Create turns a look into an inactive object: stats, a weapon
 * template, a body from Figure or Saucer, a weapon model in the hand that body returns, and an
 * animator. The animation clips find body parts by name path below the template root, so the names
 * given to Part and the paths in the two controller builders must change together. Meshes come
 * through the ContentLibrary cache and the controllers sit in static fields, so templates share
 * both. A throw reaches the Trooper component through the clip event named after its ThrowEvent
 * method.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.Tweens;

/// <summary>
/// Builds the trooper templates (four throwers on foot and a flying saucer) with their "Run",
/// "Idle", "Throw" and "Win" clips — the throw carries the release event "ThrowEvent" — and the
/// weapon templates: kinematic trigger bodies on the Bullet layer until launched.
/// </summary>
internal static class TrooperFactory
{
    /// <summary>Moment of the throw clip at which the weapon leaves the hand.</summary>
    public const float ReleaseTime = 0.42f;

    /// <summary>
    /// Length in seconds of the throw clip on foot and in the saucer. The clips mix this value and
    /// ReleaseTime with fixed key times, so ReleaseTime has to stay between 0.3 and 0.5 and this
    /// value above 0.5, or the foot trooper's arm keys fall out of time order. As set, the weapon
    /// goes at 0.42 and 0.38 seconds remain for the follow-through.
    /// </summary>
    public const float ThrowLength = 0.8f;

    /// <summary>
    /// The order here is the order of the templates CreateAll returns, and TrooperContent hands
    /// that array to the manager as its trooperTemplates. A new kind on foot falls into the default
    /// helmet unless Helmet gets a case for it.
    /// </summary>
    public static readonly TrooperLook[] Looks =
    [
        new(TrooperType.Stone, Color.FromHex("A0703F"), Color.FromHex("6B4A2A"), Color.FromHex("F0C8A0"), 1, 5f, 4f),
        new(TrooperType.Arrow, Color.FromHex("3F8F4A"), Color.FromHex("2C5E33"), Color.FromHex("E8BE94"), 1, 4f, 4.5f),
        new(TrooperType.Spear, Color.FromHex("3D6FD1"), Color.FromHex("C9D3E0"), Color.FromHex("D9A982"), 2, 4.5f, 4f),
        new(TrooperType.Axe, Color.FromHex("C23B32"), Color.FromHex("5A5A66"), Color.FromHex("C99470"), 3, 5f, 3.6f),
        new(TrooperType.UFO, Color.FromHex("B9C4D0"), Color.FromHex("7CF0C8"), Color.FromHex("9BE7FF"), 4, 3.5f, 5f),
    ];

    /// <summary>
    /// Colours that stay the same whatever the look. Metal and Feather are baked into the helmet
    /// meshes, while Boots is applied as a tint on a white box.
    /// </summary>
    private static readonly Color Metal = Color.FromHex("C9D3E0");
    private static readonly Color Feather = Color.FromHex("F4F1E8");
    private static readonly Color Boots = Color.FromHex("4A3A30");

    /// <summary>
    /// Filled on first use by the properties below and then kept. One foot controller can serve
    /// four kinds because Figure gives them the same part names, and the clips refer to parts by
    /// path, not by object.
    /// </summary>
    private static AnimatorController? footController;
    private static AnimatorController? saucerController;

    /// <summary>Builds one inactive template per kind, in type order, with its weapon template.</summary>
    public static Trooper[] CreateAll(World world, Transform holder) =>
        Looks.Select(look => Create(world, holder, look)).ToArray();

    /// <summary>
    /// The kind is tested for UFO three times: for the easing, the body and the controller. These
    /// choices belong together, since the foot clips look for "Hips" and the saucer clips for
    /// "Saucer", and a body paired with the other controller would have no parts matching its
    /// clips.
    /// </summary>
    public static Trooper Create(World world, Transform holder, TrooperLook look)
    {
        var root = new SceneObject(world, $"Trooper{look.Type}", holder, active: false) { Layer = Layers.Trooper };
        var trooper = root.AddComponent<Trooper>();
        trooper.type = look.Type;
        trooper.damage = look.Damage;
        trooper.shootRate = look.ShootRate;
        trooper.moveSpeed = look.MoveSpeed;
        // OutQuad starts fast and slows towards the end, so the saucer glides to a halt; walkers
        // keep an even pace to go with their run cycle.
        trooper.moveEase = look.Type == TrooperType.UFO ? Ease.OutQuad : Ease.Linear;
        // The weapon template is created under the holder, beside the trooper and not inside it.
        // The model put in the hand further down is a separate object.
        trooper.bulletTemplate = WeaponFactory.Create(world, holder, look);

        var hand = look.Type == TrooperType.UFO ? Saucer(world, root, look) : Figure(world, root, look);
        // Parented to the hand or emitter, so the held weapon follows the arm swing or the
        // saucer's tilt without keys of its own.
        var held = new SceneObject(world, "ModelWeapon", hand) { Layer = Layers.Trooper };
        WeaponFactory.AddLook(held, look.Type, inHand: true);
        trooper.modelWeapon = held.Transform;

        // The animator sits on the root because clip paths start one level below it, at "Hips" or
        // "Saucer".
        var animator = root.AddComponent<Animator>();
        animator.Controller = look.Type == TrooperType.UFO ? SaucerController : FootController;
        return trooper;
    }

    /// <summary>A blocky thrower: hips with legs, a torso with head and helmet, two arms; returns the right hand.</summary>
    private static Transform Figure(World world, SceneObject root, TrooperLook look)
    {
        // The hip height puts the soles just above the ground: 0.8 - 0.08 to the leg joint, - 0.66
        // to the boot and - 0.05 for half its height leaves 0.01. The Run and Win clips key the
        // hips around the same 0.8, so longer legs mean changing those keys too.
        var hips = Part(world, root.Transform, "Hips", new Vector3(0f, 0.8f, 0f), Box(new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.22f, 0.26f)), look.Trim);
        var torso = Part(world, hips, "Torso", new Vector3(0f, 0.1f, 0f), Box(new Vector3(0f, 0.27f, 0f), new Vector3(0.46f, 0.54f, 0.28f)), look.Tunic);
        var head = Part(world, torso, "Head", new Vector3(0f, 0.58f, 0f), Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.32f, 0.3f)), look.Skin);
        Helmet(world, head, look);
        // The eyes are centred at z 0.155 and 0.02 deep, so they stand 0.015 proud of the head's
        // front face at 0.15 and are not buried in it. This also shows that the figure faces +z.
        // The tint is white because the mesh carries its own colours.
        Part(world, head, "Eyes", Vector3.Zero, ContentLibrary.Cached("trooper eyes", () => new MeshBuilder()
            .Box(new Vector3(-0.07f, 0.2f, 0.155f), new Vector3(0.05f, 0.05f, 0.02f), Color.FromHex("2A2A33"))
            .Box(new Vector3(0.07f, 0.2f, 0.155f), new Vector3(0.05f, 0.05f, 0.02f), Color.FromHex("2A2A33"))
            .Build("trooper eyes")), Color.White);
        // The arm's box is centred half its length below the joint (-0.26 for a length of 0.52),
        // so its top end lies on the pivot and a rotation swings it from the shoulder. The legs
        // are built the same way, with -0.33 for 0.66.
        var armL = Part(world, torso, "ArmL", new Vector3(-0.3f, 0.48f, 0f), Box(new Vector3(0f, -0.26f, 0f), new Vector3(0.14f, 0.52f, 0.14f)), look.Tunic);
        Part(world, armL, "HandL", new Vector3(0f, -0.52f, 0f), Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f)), look.Skin);
        var armR = Part(world, torso, "ArmR", new Vector3(0.3f, 0.48f, 0f), Box(new Vector3(0f, -0.26f, 0f), new Vector3(0.14f, 0.52f, 0.14f)), look.Tunic);
        var handR = Part(world, armR, "HandR", new Vector3(0f, -0.52f, 0f), Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f)), look.Skin);
        var legL = Part(world, hips, "LegL", new Vector3(-0.12f, -0.08f, 0f), Box(new Vector3(0f, -0.33f, 0f), new Vector3(0.16f, 0.66f, 0.18f)), look.Trim);
        Part(world, legL, "BootL", new Vector3(0f, -0.66f, 0.04f), Box(Vector3.Zero, new Vector3(0.18f, 0.1f, 0.26f)), Boots);
        var legR = Part(world, hips, "LegR", new Vector3(0.12f, -0.08f, 0f), Box(new Vector3(0f, -0.33f, 0f), new Vector3(0.16f, 0.66f, 0.18f)), look.Trim);
        Part(world, legR, "BootR", new Vector3(0f, -0.66f, 0.04f), Box(Vector3.Zero, new Vector3(0.18f, 0.1f, 0.26f)), Boots);
        // The right hand is the one returned because the Throw clip brings ArmR over the head and
        // releases on its forward swing.
        return handR;
    }

    /// <summary>
    /// Helmet shapes are modelled in the head's space, where the head box ends at y 0.32. The Stone
    /// band, for example, spans 0.29 to 0.37 and is 0.34 wide against the head's 0.3, so it
    /// overlaps the top and juts out 0.02 on every side.
    /// </summary>
    private static void Helmet(World world, Transform head, TrooperLook look)
    {
        // The key names the kind because shape and trim colour are baked into the mesh. Two looks
        // of one type with different trims would need different keys.
        var key = $"helmet {look.Type}";
        // The default case draws the horned helmet for Axe; UFO does not get here, since Create
        // sends it to Saucer.
        var mesh = ContentLibrary.Cached(key, () => look.Type switch
        {
            TrooperType.Stone => new MeshBuilder().Box(new Vector3(0f, 0.33f, 0f), new Vector3(0.34f, 0.08f, 0.34f), look.Trim).Build(key),
            TrooperType.Arrow => new MeshBuilder().Cone(new Vector3(0f, 0.3f, 0f), 0.22f, 0.3f, 6, look.Trim)
                .Box(new Vector3(0.12f, 0.5f, 0f), new Vector3(0.03f, 0.18f, 0.08f), Color.FromHex("D94040")).Build(key),
            TrooperType.Spear => new MeshBuilder().Frustum(new Vector3(0f, 0.26f, 0f), 0.2f, 0.12f, 0.16f, 8, Metal)
                .Box(new Vector3(0f, 0.46f, -0.02f), new Vector3(0.04f, 0.1f, 0.24f), Color.FromHex("D94040")).Build(key),
            _ => new MeshBuilder().Frustum(new Vector3(0f, 0.28f, 0f), 0.2f, 0.17f, 0.12f, 8, Metal)
                .Cone(new Vector3(-0.16f, 0.36f, 0f), 0.05f, 0.18f, 5, Feather)
                .Cone(new Vector3(0.16f, 0.36f, 0f), 0.05f, 0.18f, 5, Feather).Build(key),
        });
        Part(world, head, "Helmet", Vector3.Zero, mesh, Color.White);
    }

    /// <summary>A flying saucer: a disc with a glass dome and a ring of lights, hovering; returns the emitter under it.</summary>
    private static Transform Saucer(World world, SceneObject root, TrooperLook look)
    {
        // The look's colours are baked in under the fixed key "saucer", which suffices while the
        // table holds a single UFO look. Another saucer in other colours would need a key of its
        // own.
        var body = Part(world, root.Transform, "Saucer", new Vector3(0f, 2.2f, 0f), ContentLibrary.Cached("saucer", () =>
        {
            var b = new MeshBuilder()
                .Frustum(new Vector3(0f, -0.18f, 0f), 0.35f, 0.95f, 0.18f, 12, MeshBuilder.Shade(look.Tunic, 0.8f))
                .Frustum(new Vector3(0f, 0f, 0f), 0.95f, 0.55f, 0.16f, 12, look.Tunic)
                .Icosphere(new Vector3(0f, 0.2f, 0f), 0.38f, 1, look.Skin.WithAlpha(1f));
            for (var i = 0; i < 8; i++)
            {
                // Eight lights, 45 degrees apart, on a circle of radius 0.8, inside the 0.95 rim.
                // Light 2, for example, has an angle of 90 degrees and sits at x 0, z 0.8. The
                // even count lets the two alternating colours meet without a repeat where the ring
                // closes.
                var a = i * MathF.PI / 4f;
                b.Box(new Vector3(MathF.Cos(a) * 0.8f, 0.02f, MathF.Sin(a) * 0.8f), new Vector3(0.1f, 0.06f, 0.1f), i % 2 == 0 ? look.Trim : Color.FromHex("FFE45C"));
            }
            return b.Build("saucer");
        }), Color.White);
        var pilot = Part(world, body, "Pilot", new Vector3(0f, 0.16f, 0f), ContentLibrary.Cached("saucer pilot", () => new MeshBuilder()
            .Icosphere(Vector3.Zero, 0.17f, 1, Color.FromHex("7BD66B"))
            .Box(new Vector3(-0.06f, 0.04f, 0.15f), new Vector3(0.06f, 0.07f, 0.02f), Color.FromHex("111111"))
            .Box(new Vector3(0.06f, 0.04f, 0.15f), new Vector3(0.06f, 0.07f, 0.02f), Color.FromHex("111111"))
            .Build("saucer pilot")), Color.White);
        _ = pilot;
        var emitter = new SceneObject(world, "Emitter", body) { Layer = Layers.Trooper };
        // Hangs 0.4 below the disc's centre, clear of the hull, whose underside starts at -0.18.
        // With the saucer at its resting height of 2.2, weapons therefore start from about 1.8.
        emitter.Transform.LocalPosition = new Vector3(0f, -0.4f, 0.1f);
        return emitter.Transform;
    }

    /// <summary>
    /// The local position is the joint that clips rotate the part around, and the mesh is drawn
    /// relative to it. The name becomes a step in the clip paths, and the returned transform lets
    /// the caller hang further parts on this one.
    /// </summary>
    private static Transform Part(World world, Transform parent, string name, Vector3 localPos, Mesh mesh, Color tint)
    {
        var obj = new SceneObject(world, name, parent) { Layer = Layers.Trooper };
        obj.Transform.LocalPosition = localPos;
        var r = ContentLibrary.AddRenderer(obj, mesh);
        // The colour belongs to the renderer, not the mesh, so looks in different colours can use
        // the same white box.
        r.Tint = tint;
        return obj.Transform;
    }

    /// <summary>
    /// Boxes are built white and keyed by their measurements, so equal parts get equal keys: both
    /// arms and all looks ask for centre (0, -0.26, 0) and size (0.14, 0.52, 0.14).
    /// </summary>
    private static Mesh Box(Vector3 center, Vector3 size)
    {
        // Measurements are rounded to three decimals in the key, so boxes that differ by less than
        // that can end up with the same key.
        var key = $"trooper box {center.X:0.###} {center.Y:0.###} {center.Z:0.###} {size.X:0.###} {size.Y:0.###} {size.Z:0.###}";
        return ContentLibrary.Cached(key, () => new MeshBuilder().Box(center, size, Color.White).Build(key));
    }

    /// <summary>The foot troopers' state machine; each trigger enters the state of its name.</summary>
    public static AnimatorController FootController => footController ??= BuildFootController();

    /// <summary>The saucer's state machine, same triggers and release event.</summary>
    public static AnimatorController SaucerController => saucerController ??= BuildSaucerController();

    /// <summary>
    /// Idle, Run and Win loop; Throw plays once and goes on to Idle. Throw ends with the torso and
    /// arms in the pose Idle begins with (right arm at -20, 0, 8), so the change shows no jerk
    /// there; keep those keys equal when editing either clip.
    /// </summary>
    private static AnimatorController BuildFootController()
    {
        var c = new AnimatorController("Trooper");
        // A slow breathing sway. The constant leg keys hold the legs straight, where Run swings
        // them 40 degrees either way.
        c.AddTriggeredState("Idle", new AnimationClip("Idle", 2f, loop: true)
            .Animate("Hips/Torso", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (1f, new(3f, 0f, 0f)), (2f, new(0f, 0f, 0f)))
            .Animate("Hips/Torso/ArmR", TransformProperty.Rotation, (0f, new(-20f, 0f, 8f)), (1f, new(-26f, 0f, 8f)), (2f, new(-20f, 0f, 8f)))
            .Animate("Hips/Torso/ArmL", TransformProperty.Rotation, (0f, new(0f, 0f, -6f)), (1f, new(-4f, 0f, -6f)), (2f, new(0f, 0f, -6f)))
            .Animate("Hips/LegL", TransformProperty.Rotation, (0f, Vector3.Zero), (2f, Vector3.Zero))
            .Animate("Hips/LegR", TransformProperty.Rotation, (0f, Vector3.Zero), (2f, Vector3.Zero)));
        // One full stride in seconds. Keys are fractions of it, so changing it alters the pace but
        // not the motion. The hips peak at a quarter and three quarters (0.125 and 0.375), when
        // the legs pass each other upright, and each arm swings against the leg on its side.
        const float R = 0.5f;
        c.AddTriggeredState("Run", new AnimationClip("Run", R, loop: true)
            .Animate("Hips", TransformProperty.Position, (0f, new(0f, 0.8f, 0f)), (R * 0.25f, new(0f, 0.88f, 0f)), (R * 0.5f, new(0f, 0.8f, 0f)), (R * 0.75f, new(0f, 0.88f, 0f)), (R, new(0f, 0.8f, 0f)))
            .Animate("Hips/LegL", TransformProperty.Rotation, (0f, new(-40f, 0f, 0f)), (R * 0.5f, new(40f, 0f, 0f)), (R, new(-40f, 0f, 0f)))
            .Animate("Hips/LegR", TransformProperty.Rotation, (0f, new(40f, 0f, 0f)), (R * 0.5f, new(-40f, 0f, 0f)), (R, new(40f, 0f, 0f)))
            .Animate("Hips/Torso", TransformProperty.Rotation, (0f, new(10f, 0f, 0f)), (R, new(10f, 0f, 0f)))
            .Animate("Hips/Torso/ArmL", TransformProperty.Rotation, (0f, new(40f, 0f, 0f)), (R * 0.5f, new(-40f, 0f, 0f)), (R, new(40f, 0f, 0f)))
            .Animate("Hips/Torso/ArmR", TransformProperty.Rotation, (0f, new(-40f, 0f, 0f)), (R * 0.5f, new(40f, 0f, 0f)), (R, new(-40f, 0f, 0f))));
        // Wind up behind the head, whip forward; the weapon leaves the hand on the forward swing.
        c.AddTriggeredState("Throw", new AnimationClip("Throw", ThrowLength, loop: false)
            .Animate("Hips/Torso", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (0.3f, new(-12f, 20f, 0f)), (0.45f, new(18f, -15f, 0f)), (ThrowLength, new(0f, 0f, 0f)))
            .Animate("Hips/Torso/ArmR", TransformProperty.Rotation, (0f, new(-20f, 0f, 8f)), (0.3f, new(-200f, 0f, 10f)), (ReleaseTime, new(-120f, 0f, 5f)), (0.5f, new(-60f, 0f, 0f)), (ThrowLength, new(-20f, 0f, 8f)))
            .Animate("Hips/Torso/ArmL", TransformProperty.Rotation, (0f, new(0f, 0f, -6f)), (0.3f, new(-70f, 0f, -10f)), (0.5f, new(10f, 0f, -6f)), (ThrowLength, new(0f, 0f, -6f)))
            .AddEvent(ReleaseTime, nameof(Trooper.ThrowEvent)),
            nextState: "Idle");
        // Length of one victory hop: the hips rise 0.4 by the halfway point and land again at the
        // end, with both arms held overhead.
        const float W = 0.6f;
        c.AddTriggeredState("Win", new AnimationClip("Win", W, loop: true)
            .Animate("Hips", TransformProperty.Position, (0f, new(0f, 0.8f, 0f)), (W * 0.5f, new(0f, 1.2f, 0f)), (W, new(0f, 0.8f, 0f)))
            .Animate("Hips/Torso/ArmL", TransformProperty.Rotation, (0f, new(-170f, 0f, -20f)), (W * 0.5f, new(-180f, 0f, -35f)), (W, new(-170f, 0f, -20f)))
            .Animate("Hips/Torso/ArmR", TransformProperty.Rotation, (0f, new(-170f, 0f, 20f)), (W * 0.5f, new(-180f, 0f, 35f)), (W, new(-170f, 0f, 20f))));
        c.DefaultState = "Idle";
        return c;
    }

    /// <summary>
    /// The clips move just the "Saucer" part; the pilot, emitter and held weapon follow as its
    /// children. Position keys are full local heights, not offsets, so the 2.2 given in Saucer and
    /// the 2.2 in these clips have to be changed together.
    /// </summary>
    private static AnimatorController BuildSaucerController()
    {
        var c = new AnimatorController("Saucer");
        // One turn every two seconds while bobbing by 0.2. The last key, 360 degrees, is the same
        // pose as the first, so the loop has no visible seam.
        c.AddTriggeredState("Idle", new AnimationClip("Idle", 2f, loop: true)
            .Animate("Saucer", TransformProperty.Position, (0f, new(0f, 2.2f, 0f)), (1f, new(0f, 2.4f, 0f)), (2f, new(0f, 2.2f, 0f)))
            .Animate("Saucer", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (1f, new(0f, 180f, 0f)), (2f, new(0f, 360f, 0f))));
        // Flies higher than at rest, between 2.5 and 2.6, with a constant 12 degree tilt and a
        // full turn every 0.6 seconds.
        c.AddTriggeredState("Run", new AnimationClip("Run", 0.6f, loop: true)
            .Animate("Saucer", TransformProperty.Position, (0f, new(0f, 2.6f, 0f)), (0.3f, new(0f, 2.5f, 0f)), (0.6f, new(0f, 2.6f, 0f)))
            .Animate("Saucer", TransformProperty.Rotation, (0f, new(12f, 0f, 0f)), (0.3f, new(12f, 180f, 0f)), (0.6f, new(12f, 360f, 0f))));
        // The saucer does not spin here: it rises and tips back, then dips to its lowest point,
        // 2.0, tipped 20 degrees the other way exactly at the release. It finishes at height 2.2
        // with no rotation, which is Idle's first pose.
        c.AddTriggeredState("Throw", new AnimationClip("Throw", ThrowLength, loop: false)
            .Animate("Saucer", TransformProperty.Position, (0f, new(0f, 2.2f, 0f)), (0.3f, new(0f, 2.5f, 0f)), (ReleaseTime, new(0f, 2.0f, 0f)), (ThrowLength, new(0f, 2.2f, 0f)))
            .Animate("Saucer", TransformProperty.Rotation, (0f, new(0f, 0f, 0f)), (0.3f, new(-15f, 0f, 0f)), (ReleaseTime, new(20f, 0f, 0f)), (ThrowLength, new(0f, 0f, 0f)))
            .AddEvent(ReleaseTime, nameof(Trooper.ThrowEvent)),
            nextState: "Idle");
        // Rises by 1 and sinks again while rocking from 15 degrees on one side to 15 on the other;
        // first and last keys match for the loop.
        c.AddTriggeredState("Win", new AnimationClip("Win", 1f, loop: true)
            .Animate("Saucer", TransformProperty.Position, (0f, new(0f, 2.2f, 0f)), (0.5f, new(0f, 3.2f, 0f)), (1f, new(0f, 2.2f, 0f)))
            .Animate("Saucer", TransformProperty.Rotation, (0f, new(0f, 0f, 15f)), (0.5f, new(0f, 0f, -15f)), (1f, new(0f, 0f, 15f))));
        // This has to be the name of a state added above, and it is also the state Throw returns
        // to.
        c.DefaultState = "Idle";
        return c;
    }
}
