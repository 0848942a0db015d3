/*
 * Assembles a ready-to-fire catapult in code, as a chain of nested objects: root, Arm, Cup, Stone.
 * Turning the arm therefore carries the stone along. The root holds the catapult logic, the
 * animator and the sound pieces, while the stone holds its own collider, body, damager and
 * explosion copy. The animation drives the rest: the clip finds the arm by its object name and
 * calls methods by name at fixed times, so those names and times must stay in step with the
 * objects built here. Meshes and the animation controller are shared between catapults, the scene
 * objects are not.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds the catapult: a wheeled frame with a throwing arm whose cup holds the resting stone.
/// Its "Shoot" clip swings the arm, calls "Shoot" at the release and "Reset" once the arm is back.
/// The stone is a kinematic body with a building damager on the BuidlngDamager layer.
/// </summary>
internal static class CatapultFactory
{
    /// <summary>
    /// Must stay above ResetTime, or the Reset event would lie beyond the clip's end; at present
    /// 0.1 s remains after it.
    /// </summary>
    public const float ShootLength = 1.4f;
    /// <summary>
    /// Both a pose key and an event time. It has to stay between the literal keys at 0.1 and 0.45
    /// to keep the swing in order.
    /// </summary>
    public const float ReleaseTime = 0.32f;
    public const float ResetTime = 1.3f;
    /// <summary>
    /// Sizes the mesh, the collider and the cup's offset together, so the stone keeps resting on
    /// the arm's tip when this changes.
    /// </summary>
    public const float StoneRadius = 0.35f;
    public const float StoneLifetime = 10f;

    private static readonly Color Wood = Color.FromHex("9A6A44");
    private static readonly Color WoodDark = Color.FromHex("6E4A30");
    private static readonly Color Iron = Color.FromHex("5A5A66");
    private static readonly Color StoneColor = Color.FromHex("8E8478");

    private static AnimatorController? controller;

    public static Catapult Create(World world, Transform parent, Vector3 position, SceneObject explosionLook)
    {
        var root = new SceneObject(world, "Catapult", parent);
        root.Transform.Position = position;
        // The builder runs only when no mesh is stored under this key, so the shape may depend on
        // constants but not on the arguments of Create.
        ContentLibrary.AddRenderer(root, ContentLibrary.Cached("catapult frame", () =>
        {
            var b = new MeshBuilder();
            b.Box(new Vector3(-0.5f, 0.45f, 0f), new Vector3(0.16f, 0.16f, 2.4f), Wood);
            b.Box(new Vector3(0.5f, 0.45f, 0f), new Vector3(0.16f, 0.16f, 2.4f), Wood);
            b.Box(new Vector3(0f, 0.45f, 0.9f), new Vector3(1.16f, 0.14f, 0.14f), WoodDark);
            b.Box(new Vector3(0f, 0.45f, -0.9f), new Vector3(1.16f, 0.14f, 0.14f), WoodDark);
            b.Box(new Vector3(-0.5f, 0.95f, 0.2f), new Vector3(0.14f, 1.0f, 0.14f), Wood);
            b.Box(new Vector3(0.5f, 0.95f, 0.2f), new Vector3(0.14f, 1.0f, 0.14f), Wood);
            b.Box(new Vector3(0f, 1.45f, 0.2f), new Vector3(1.16f, 0.12f, 0.12f), WoodDark);
            foreach (var x in new[] { -0.62f, 0.62f })
            foreach (var z in new[] { -0.8f, 0.8f })
            {
                // The quarter turn comes first and lays the cylinder's upright axis along X, like
                // an axle; the move then places it. A centre height of 0.35 equals the wheel's
                // radius, so the wheels touch y = 0.
                b.Placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.35f, z);
                b.Cylinder(new Vector3(0f, -0.06f, 0f), 0.35f, 0.12f, 10, WoodDark, Iron);
            }
            b.Placement = Matrix4x4.Identity;
            return b.Build("catapult frame");
        }));

        var arm = new SceneObject(world, "Arm", root.Transform);
        // This is the swing's pivot. The beam is 1.8 long and centred at 0.9, so its lower end
        // sits exactly on it.
        arm.Transform.LocalPosition = new Vector3(0f, 0.55f, -0.3f);
        arm.Transform.LocalRotation = MathEx.Euler(RestAngle, 0f, 0f);
        ContentLibrary.AddRenderer(arm, ContentLibrary.Cached("catapult arm", () => new MeshBuilder()
            .Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.14f, 1.8f, 0.14f), Wood)
            .Frustum(new Vector3(0f, 1.8f, 0f), 0.2f, 0.34f, 0.18f, 8, WoodDark)
            .Build("catapult arm")));
        var cup = new SceneObject(world, "Cup", arm.Transform);
        // One radius above the beam's end: 1.8 + 0.35 = 2.15, which puts the stone's lowest point
        // at 1.8.
        cup.Transform.LocalPosition = new Vector3(0f, 1.8f + StoneRadius, 0f);

        var stoneObj = new SceneObject(world, "Stone", cup.Transform) { Layer = Layers.BuidlngDamager };
        ContentLibrary.AddRenderer(stoneObj, ContentLibrary.Cached("catapult stone", () => new MeshBuilder()
            .Icosphere(Vector3.Zero, StoneRadius, 1, StoneColor, 0.2f, 7).Build("catapult stone")));
        var sphere = stoneObj.AddComponent<SphereCollider>();
        sphere.Radius = StoneRadius;
        var stone = stoneObj.AddComponent<Rigidbody>();
        stone.IsKinematic = true;
        stone.Mass = 3f;
        var damager = stoneObj.AddComponent<BuildingDamager>();
        // Each stone gets its own copy of the look, centred on the stone whatever offset the
        // template had.
        var explosion = world.Copy(explosionLook, stoneObj.Transform);
        explosion.Name = "Explosion";
        explosion.Transform.LocalPosition = Vector3.Zero;
        damager.explosion = explosion;
        stoneObj.AddComponent<LaunchedLifetime>().seconds = StoneLifetime;

        var catapult = root.AddComponent<Catapult>();
        catapult.stone = stone;
        catapult.angle = 45f;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        catapult.Ani = animator;
        // The release sound takes two steps: the clip calls EventTrigger on the relay, whose event
        // has the cue's Play as its listener.
        var cue = root.AddComponent<SoundCue>();
        cue.key = GameSounds.CatapultRelease;
        var relay = root.AddComponent<AnimationEvent>();
        relay.animationEvent = new Kivo.Engine.UI.UIEvent();
        relay.animationEvent.AddPersistentCall(cue, nameof(SoundCue.Play));
        return catapult;
    }

    /// <summary>
    /// Used for the arm's starting pose, the Ready clip and both ends of the Shoot clip, so the arm
    /// doesn't jump when states change.
    /// </summary>
    private const float RestAngle = -75f;

    /// <summary>"Ready" at rest; the "Shoot" trigger swings the arm over, releases and lowers it again.</summary>
    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Catapult");
        c.AddState("Ready", new AnimationClip("Ready", 1f, loop: true)
            .Animate("Arm", TransformProperty.Rotation, (0f, new(RestAngle, 0f, 0f)), (1f, new(RestAngle, 0f, 0f))));
        // Winds back from -75 to -83 degrees by 0.1 s, whips to -5 at the release, overshoots to
        // 20, settles at 12 by 0.6 s, then sinks slowly to rest at 1.3 s.
        c.AddTriggeredState("Shoot", new AnimationClip("Shoot", ShootLength, loop: false)
            .Animate("Arm", TransformProperty.Rotation,
                (0f, new(RestAngle, 0f, 0f)), (0.1f, new(RestAngle - 8f, 0f, 0f)), (ReleaseTime, new(-5f, 0f, 0f)), (0.45f, new(20f, 0f, 0f)), (0.6f, new(12f, 0f, 0f)), (ResetTime, new(RestAngle, 0f, 0f)))
            .AddEvent(ReleaseTime, nameof(Catapult.Shoot))
            // The arm's creak and thunk follow the swing (heard also when there is nothing to aim at).
            .AddEvent(ReleaseTime, nameof(AnimationEvent.EventTrigger))
            .AddEvent(ResetTime, nameof(Catapult.Reset)),
            nextState: "Ready");
        c.DefaultState = "Ready";
        return c;
    }
}
