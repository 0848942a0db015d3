using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

/// <summary>
/// Builds the thrown weapons: a stone, an arrow, a spear, a spinning axe and the saucer's energy
/// orb. Each template is a kinematic body with a trigger sphere on the Bullet layer; launching
/// makes it physics-driven. The same looks, without physics, are the weapons held in the hand.
/// </summary>
internal static class WeaponFactory
{
    public const float TriggerRadius = 0.3f;

    private static readonly Color Wood = Color.FromHex("8A5A3A");
    private static readonly Color Metal = Color.FromHex("C9D3E0");
    private static readonly Color Rock = Color.FromHex("8E8478");
    private static readonly Color Feather = Color.FromHex("F4F1E8");
    private static readonly Color Orb = Color.FromHex("7CF0C8");

    public static Weapon Create(World world, Transform holder, TrooperLook look)
    {
        var root = new SceneObject(world, $"{look.Type}Weapon", holder, active: false) { Layer = Layers.Bullet };
        Weapon weapon = look.Type switch
        {
            TrooperType.Arrow => root.AddComponent<ArrowWeapon>(),
            TrooperType.Spear => root.AddComponent<SpearWeapon>(),
            TrooperType.Axe => root.AddComponent<AxeWeapon>(),
            _ => root.AddComponent<StoneWeapon>(),
        };
        switch (look.Type)
        {
            case TrooperType.Arrow:
                weapon.minAngle = 20f;
                weapon.angleMax = 35f;
                break;
            case TrooperType.Spear:
                weapon.minAngle = 25f;
                weapon.angleMax = 40f;
                break;
            case TrooperType.UFO:
                // Lobbed down from the saucer on a short steep arc.
                weapon.minAngle = 20f;
                weapon.angleMax = 30f;
                break;
        }
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = TriggerRadius;
        sphere.IsTrigger = true;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;

        if (weapon is AxeWeapon axe)
        {
            var model = new SceneObject(world, "Model", root.Transform) { Layer = Layers.Bullet };
            AddLook(model, look.Type, inHand: false);
            axe.model = model.Transform;
            axe.rotateSpeed = 900f;
        }
        else
        {
            AddLook(root, look.Type, inHand: false);
        }
        return weapon;
    }

    /// <summary>Adds the weapon's mesh to an object; in the hand, long weapons point up along the forearm.</summary>
    public static void AddLook(SceneObject obj, TrooperType type, bool inHand)
    {
        var key = $"weapon {type}{(inHand ? " held" : "")}";
        var mesh = ContentLibrary.Cached(key, () => Build(type, inHand).Build(key));
        var material = type == TrooperType.UFO ? ContentLibrary.Glow : null;
        ContentLibrary.AddRenderer(obj, mesh, material, castShadows: type != TrooperType.UFO);
    }

    private static MeshBuilder Build(TrooperType type, bool inHand)
    {
        var b = new MeshBuilder();
        // Thrown weapons fly pointing along +z; held ones are turned to point along the hand's -y (out of the fist).
        if (inHand && type is TrooperType.Arrow or TrooperType.Spear) b.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        switch (type)
        {
            case TrooperType.Stone:
                b.Icosphere(Vector3.Zero, 0.18f, 0, Rock, 0.25f, 3);
                break;
            case TrooperType.Arrow:
                b.Box(new Vector3(0f, 0f, -0.1f), new Vector3(0.035f, 0.035f, 0.9f), Wood);
                b.Box(new Vector3(0f, 0f, -0.5f), new Vector3(0.16f, 0.02f, 0.16f), Feather);
                AddTip(b, new Vector3(0f, 0f, 0.35f), 0.06f, 0.16f);
                break;
            case TrooperType.Spear:
                b.Box(new Vector3(0f, 0f, -0.2f), new Vector3(0.05f, 0.05f, 1.5f), Wood);
                AddTip(b, new Vector3(0f, 0f, 0.55f), 0.09f, 0.3f);
                break;
            case TrooperType.Axe:
                b.Box(new Vector3(0f, -0.15f, 0f), new Vector3(0.05f, 0.6f, 0.05f), Wood);
                b.Box(new Vector3(0.12f, 0.1f, 0f), new Vector3(0.22f, 0.2f, 0.04f), Metal);
                b.Box(new Vector3(0.25f, 0.1f, 0f), new Vector3(0.05f, 0.28f, 0.05f), MeshBuilder.Shade(Metal, 1.1f));
                break;
            default:
                b.Icosphere(Vector3.Zero, 0.2f, 1, Orb.WithAlpha(0.9f));
                b.Icosphere(Vector3.Zero, 0.3f, 0, Orb.WithAlpha(0.35f));
                break;
        }
        return b;
    }

    // A four-sided point along +z from base centre c.
    private static void AddTip(MeshBuilder b, Vector3 c, float r, float length)
    {
        var tip = c + new Vector3(0f, 0f, length);
        var p0 = c + new Vector3(-r, 0f, 0f);
        var p1 = c + new Vector3(0f, r, 0f);
        var p2 = c + new Vector3(r, 0f, 0f);
        var p3 = c + new Vector3(0f, -r, 0f);
        b.Triangle(p1, p0, tip, Metal).Triangle(p2, p1, tip, Metal).Triangle(p3, p2, tip, Metal).Triangle(p0, p3, tip, Metal);
        b.Triangle(p0, p1, p2, Metal).Triangle(p0, p2, p3, Metal);
    }
}
