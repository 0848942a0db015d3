/*
 * Build fills the given world once, and after that the frame is driven by callbacks. Its local
 * helpers make the renderers: Add creates one object with a MeshRenderer, and Figure groups
 * several of them under an empty root. Walk then moves the zombie roots in OnFrame, RippleStandIn
 * handles the main camera's image pass, and the shadow camera's Rendered handler publishes its
 * matrix and depth texture as shader globals. Six meshes and one material are shared by 3,781
 * renderers (1 ground, 1,600 debris, 2,000 zombie parts, 180 trooper parts), with colour
 * differences carried by the tint.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// A stand-in battle frame: ground, 1,600 debris boxes, 200 zombie-sized figures of 10 parts,
/// 30 troopers, a sun with a shadow camera and one full-screen image pass on the main camera.
/// Figures walk each frame so transforms change as in play.
/// </summary>
internal static class BattleFrameScene
{
    public static void Build(World world)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 18, -26);
        camObj.Transform.LookAt(new Vector3(0, 0, 8));
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 200f;
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camObj.AddComponent<RippleStandIn>();

        // The sun must already be turned here: its direction is read once, so turning the sun
        // later would not move the shadow camera.
        ShadowStandIn.Create(world, sun.Transform.Forward);

        var lit = new Material("Lit", Color.White);
        Add(world, "Ground", Primitives.Plane("ground", 80, 80, new Color(0.36f, 0.72f, 0.3f)), lit, Vector3.Zero, Color.White, false);

        var random = world.Random;
        var debris = Primitives.Box("debris", new Vector3(0.35f), Color.White);
        for (var i = 0; i < 1600; i++)
        {
            // Height 0.18 is about half the 0.35 box, so the debris sits at ground level. Each
            // piece takes its random values in a set order (x, z, colour blend, two angles), so an
            // added draw shifts the values of everything placed after it.
            var p = new Vector3(random.Range(-20f, 20f), 0.18f, random.Range(10f, 30f));
            var d = Add(world, "Debris", debris, lit, p, Color.Lerp(new Color(0.6f, 0.55f, 0.5f), new Color(0.8f, 0.3f, 0.25f), random.Value), true);
            d.Transform.LocalEulerAngles = new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), 0);
        }

        var head = Primitives.Box("head", new Vector3(0.4f), Color.White);
        var torso = Primitives.Box("torso", new Vector3(0.6f, 0.7f, 0.35f), Color.White);
        var limb = Primitives.Box("limb", new Vector3(0.16f, 0.55f, 0.16f), Color.White);
        var hand = Primitives.Box("hand", new Vector3(0.14f), Color.White);
        var walkers = new List<Transform>();
        for (var i = 0; i < 200; i++)
        {
            // The tints cycle: zombies 0, 3, 6 take the first and 1, 4, 7 the second, giving 67,
            // 67 and 66 figures.
            var tint = (i % 3) switch { 0 => new Color(0.45f, 0.7f, 0.4f), 1 => new Color(0.55f, 0.6f, 0.35f), _ => new Color(0.4f, 0.55f, 0.6f) };
            var root = Figure(world, "Zombie", new Vector3(random.Range(-15f, 15f), 0, random.Range(5f, 25f)), lit, tint,
                (head, new Vector3(0, 1.55f, 0)), (torso, new Vector3(0, 1.05f, 0)),
                (limb, new Vector3(-0.4f, 1.05f, 0.1f)), (limb, new Vector3(0.4f, 1.05f, 0.1f)),
                (limb, new Vector3(-0.15f, 0.35f, 0)), (limb, new Vector3(0.15f, 0.35f, 0)),
                (hand, new Vector3(-0.4f, 0.7f, 0.1f)), (hand, new Vector3(0.4f, 0.7f, 0.1f)),
                (hand, new Vector3(-0.15f, 0.05f, 0.05f)), (hand, new Vector3(0.15f, 0.05f, 0.05f)));
            walkers.Add(root.Transform);
        }
        for (var i = 0; i < 30; i++)
        {
            // Ten troopers to a row, using integer division for the row: i = 29 gives column 9 and
            // row 2, so x = 6.9 and z = -7.2.
            Figure(world, "Trooper", new Vector3(-7.5f + i % 10 * 1.6f, 0, -4f - i / 10 * 1.6f), lit, new Color(0.3f, 0.45f, 0.85f),
                (head, new Vector3(0, 1.55f, 0)), (torso, new Vector3(0, 1.05f, 0)),
                (limb, new Vector3(-0.4f, 1.05f, 0)), (limb, new Vector3(0.4f, 1.05f, 0)),
                (limb, new Vector3(-0.15f, 0.35f, 0)), (limb, new Vector3(0.15f, 0.35f, 0)));
        }
        new SceneObject(world, "Walk").AddComponent<Walk>().Figures = walkers;
    }

    /// <summary>
    /// The root has no renderer of its own; moving it carries all its parts along, which is what
    /// Walk relies on.
    /// </summary>
    private static SceneObject Figure(World world, string name, Vector3 at, Material material, Color tint, params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        var root = new SceneObject(world, name);
        root.Transform.Position = at;
        foreach (var (mesh, offset) in parts)
        {
            var part = Add(world, "Part", mesh, material, Vector3.Zero, tint, true);
            // With keepWorldPose false the part takes its place from the parent, and the offset
            // set next is relative to the root, not the world.
            part.Transform.SetParent(root.Transform, keepWorldPose: false);
            part.Transform.LocalPosition = offset;
        }
        return root;
    }

    /// <summary>
    /// Mesh and material are handed over by reference; giving each object its own would undo the
    /// sharing that lets them be drawn as instances.
    /// </summary>
    private static SceneObject Add(World world, string name, Mesh mesh, Material material, Vector3 position, Color tint, bool casts)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Tint = tint;
        r.CastShadows = casts;
        return obj;
    }

    private sealed class Walk : Behaviour
    {
        public List<Transform> Figures { get; set; } = new();

        protected internal override void OnFrame()
        {
            var step = World.Clock.FrameTime * 0.8f;
            foreach (var t in Figures)
            {
                var p = t.Position;
                p.Z -= step;
                // Keeps the walkers in a band from 2 to 26: one reaching 1.9 reappears at 25.9. A
                // single wrap is enough as long as one step is shorter than 24 units.
                if (p.Z < 2f) p.Z += 24f;
                t.Position = p;
            }
        }
    }

    private sealed class RippleStandIn : Behaviour
    {
        private readonly Material ripple = new("Ripple", Color.White, "Ripple");

        protected internal override void OnImagePass(RenderTexture source, RenderTexture destination)
        {
            ripple.SetFloat("_Amount", 20f);
            ripple.SetFloat("_CenterX", 0f);
            ripple.SetFloat("_CenterY", 0f);
            ripple.SetFloat("_CenterZ", 15f);
            Graphics.Blit(source, destination, ripple);
        }
    }

    private static class ShadowStandIn
    {
        public static void Create(World world, Vector3 lightDirection)
        {
            var focus = new Vector3(0, 0, 10);
            var obj = new SceneObject(world, "Shadow Camera");
            // Backs off 40 units against the light from the focus, so the focus lies at depth 40
            // inside the 1 to 90 clip range, with 50 units of room behind it.
            obj.Transform.Position = focus - Vector3.Normalize(lightDirection) * 40f;
            obj.Transform.LookAt(focus);
            var cam = obj.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 18f;
            cam.NearClip = 1f;
            cam.FarClip = 90f;
            cam.Depth = -10;
            cam.TargetTexture = new RenderTexture("BenchShadow", 1024, 512, depthOnly: true) { Filter = TextureFilter.Point };
            cam.SetReplacementShader(Camera.ShadowDepthShader, "");
            // Runs once the depth has been drawn, so the lit shaders get the matrix and the
            // texture from the same render. These are globals: a second camera setting the same
            // names would replace them.
            cam.Rendered += c =>
            {
                ShaderGlobals.SetMatrix("_ShadowMatrix", c.WorldToTextureMatrix);
                ShaderGlobals.SetTexture("_ShadowTex", c.TargetTexture);
                ShaderGlobals.SetFloat("_ShadowBias", 0.005f);
                ShaderGlobals.SetFloat("_OneMinusShadowStrength", 0.6f);
            };
        }
    }
}
