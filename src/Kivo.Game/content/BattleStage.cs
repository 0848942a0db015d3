using System.Numerics;
using Kivo;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the battle stage "Gameplay" in code: camera rig, sky, sun, ground, the row of three
/// buildings, launch points, meteor, zombie and coin templates, markers, areas and the buttons.
/// Troops stand at the origin and look along +z to the buildings; zombies walk back towards -z.
/// </summary>
public static class BattleStage
{
    public const string StageName = "Gameplay";

    public static readonly Vector3 TroopPoint = Vector3.Zero;
    public static readonly Vector3 BuildingPoint = new(0f, 0f, 18f);
    public static readonly Vector3 BuildingRowPoint = new(0f, 0f, 22f);
    public static readonly Vector3 SpawnAreaCenter = new(0f, 0f, 14f);
    public static readonly Vector3 SpawnAreaSize = new(14f, 2f, 5f);
    public static readonly Vector3 AttackAreaCenter = new(0f, 0f, 8f);
    public static readonly Vector3 AttackAreaSize = new(16f, 4f, 14f);
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, -7f);
    public static readonly Vector3 CameraLookAt = new(0f, 2.2f, 13f);

    /// <summary>Registers the builder under "Gameplay", replacing any earlier one.</summary>
    public static void Register(World world) => world.Stages.Register(StageName, Build);

    /// <summary>
    /// Fills <paramref name="stage"/> (the active stage while it runs) with the battle. The steps
    /// hand their shared parts on through one <see cref="BattleParts"/> and run in this order,
    /// each using only what the steps above it made: root (level, screen, template holder) →
    /// scenery (camera rig, sky, sun, ground, buildings) → templates (coin, zombies, blood) and
    /// the zombie manager → the controller (meteor, launch points, buttons) → the break and its
    /// steps → the spawner (after the controller) → troops, test panel and the mode's director
    /// (<see cref="BattleStageTroops"/>) → the HUD (<see cref="BattleHud"/>) → sounds → developer
    /// tools. Behaviours are created in the order they are added here. A part read before its
    /// step, or a <c>[Wired]</c> field left unset, fails the stage load with its name.
    /// </summary>
    public static void Build(Stage stage)
    {
        var parts = new BattleParts(stage);
        var world = stage.World;
        world.GetSystem<PhysicsWorld>().Layers.Ignore(Debris.Layer, Debris.Layer);
        // Copies start inside the standing parts of their building; pushing them out of those
        // kinematic pieces was a third of a burst's physics step. They are thrown clear instead.
        world.GetSystem<PhysicsWorld>().Layers.Ignore(Debris.Layer, Layers.Building);
        var root = new SceneObject(world, "Gameplay");
        parts.Root = root.Transform;
        // The level this battle plays gives it its buildings, ground, sky and economy.
        var (level, round, count) = BattleLevel.ForNextBattle();
        var battleLevel = root.AddComponent<BattleLevel>();
        (battleLevel.info, battleLevel.round, battleLevel.count) = (level, round, count);
        parts.Level = battleLevel;
        var screen = root.AddComponent<BattleScreen>();
        screen.aliveAfterClose = false;
        var t = root.Transform;

        var templates = new SceneObject(world, "Templates", t, active: false);
        parts.Templates = templates.Transform;

        var (rig, camera) = CameraRig(world, t);
        parts.CameraRig = rig.Transform;
        camera.BackgroundColor = level.SkyHorizon;
        Sky(world, t, level);
        Sun(world, t);
        Ground(world, t, LevelLook.Ground(level), level.Ground);

        var row = new SceneObject(world, "Buildings", t).Transform;
        var buildings = level.Buildings.Select(kind => BuildingFactory.Create(world, row, kind, BuildingRowPoint)).ToArray();

        var coin = CoinTemplate(world, templates.Transform);
        var zombies = ZombieFactory.Looks.Select(look => ZombieFactory.Create(world, templates.Transform, look, coin)).ToArray();

        var effects = new SceneObject(world, "Effects", t);
        var effectController = effects.AddComponent<EffectController>();
        effectController.bloodEffectTemplate = EffectTemplates.Blood(world, templates.Transform);

        new SceneObject(world, "ZombieManager", t).AddComponent<ZombieManager>();

        var helperObj = new SceneObject(world, "GameHelper", t);
        var buildingMarker = Marker(world, t, "BuildingPos", BuildingPoint);
        var troopMarker = Marker(world, t, "TroopPos", TroopPoint);
        var spawnArea = AreaObject(world, t, "ZombieSpawnArea", SpawnAreaCenter, SpawnAreaSize, 10, 5);
        var attackArea = AreaObject(world, t, "AttackArea", AttackAreaCenter, AttackAreaSize, 10, 5);

        var gameplay = root.AddComponent<Gameplay>();
        parts.Gameplay = gameplay;
        gameplay.camera = camera;
        gameplay.shockWave = camera.GetComponent<ShockWave>();
        gameplay.buildings = buildings;
        gameplay.meteorTemplate = MeteorTemplate.Create(world, templates.Transform);
        gameplay.guns =
        [
            Marker(world, t, "Gun0", new Vector3(-14f, 14f, 8f)),
            Marker(world, t, "Gun1", new Vector3(14f, 14f, 8f)),
        ];
        var (restart, damage) = Buttons(world, t);
        gameplay.restartButton = restart;
        gameplay.damageButton = damage;
        // The pause after each fall (adverts, prompts, banners) and the next building after it;
        // after the last one the level moves on.
        var breaks = root.AddComponent<BreakCoordinator>();
        parts.Breaks = breaks;
        breaks.gameplay = gameplay;
        breaks.levelEnd = LevelAdvance.Run;
        root.AddComponent<BattleAds>().coordinator = breaks;
        RatingPrompt.Add(root, breaks);

        var helper = helperObj.AddComponent<GameHelper>();
        parts.Helper = helper;
        helper.building = buildingMarker;
        helper.troop = troopMarker;
        helper.cameraEffect = rig.GetComponent<CameraEffect>();
        helper.zombieSpawnArea = spawnArea;
        helper.attackArea = attackArea;
        helper.zombieTemplates = zombies.Where(z => z is not KingZombie).ToArray();
        helper.kingZombieTemplate01 = (KingZombie)zombies.First(z => z.Type == ZombieType.Boss1);
        helper.kingZombieTemplate02 = (KingZombie)zombies.First(z => z.Type == ZombieType.Boss2);

        root.AddComponent<BattleDevKeys>();
        BattleStageTroops.Add(parts);
        BattleHud.Build(parts);
        BattleSoundCues.Add(root);
        DevToolsHud.Build(world, t);
    }

    private static (SceneObject Rig, Camera Camera) CameraRig(World world, Transform parent)
    {
        var rig = new SceneObject(world, "CameraRig", parent);
        rig.Transform.Position = CameraPosition;
        rig.Transform.Rotation = MathEx.LookRotation(CameraLookAt - CameraPosition);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = CameraController();
        var effect = rig.AddComponent<CameraEffect>();
        effect.CameraAni = animator;

        var camObj = new SceneObject(world, "Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = TrooperContent.CameraFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 300f;
        camera.BackgroundColor = Palette.SkyHorizon;
        camObj.AddComponent<CameraShaker>();
        var wave = camObj.AddComponent<ShockWave>();
        wave.RippleMaterial = RippleShader.CreateMaterial();
        return (rig, camera);
    }

    /// <summary>The rig's "Shake": a short roll wobble of the rig (the camera's own position shake is a tween).</summary>
    private static AnimatorController CameraController()
    {
        var c = new AnimatorController("CameraRig");
        c.AddState("Still", null);
        c.AddTriggeredState("Shake", new AnimationClip("Shake", 0.3f, loop: false)
            .Animate("Main Camera", TransformProperty.Rotation,
                (0f, Vector3.Zero), (0.07f, new(0f, 0f, 1.2f)), (0.15f, new(0f, 0f, -1f)), (0.22f, new(0f, 0f, 0.5f)), (0.3f, Vector3.Zero)),
            nextState: "Still");
        c.DefaultState = "Still";
        return c;
    }

    private static void Sky(World world, Transform parent, LevelInfo level)
    {
        var sky = new SceneObject(world, "Sky", parent);
        var (horizon, skyTop) = (level.SkyHorizon, level.SkyTop);
        var mesh = ContentLibrary.Cached($"sky {horizon} {skyTop}", () =>
        {
            // A tall curved backdrop far behind the buildings, blue at the top fading to a pale horizon.
            var b = new MeshBuilder();
            const int columns = 16;
            var rows = new[] { (-2f, horizon), (8f, horizon), (30f, Color.Lerp(horizon, skyTop, 0.55f)), (70f, skyTop) };
            for (var i = 0; i < columns; i++)
            {
                var a0 = MathF.PI * (0.1f + 0.8f * i / columns);
                var a1 = MathF.PI * (0.1f + 0.8f * (i + 1) / columns);
                var p0 = new Vector3(MathF.Cos(a0) * -140f, 0f, MathF.Sin(a0) * 110f - 20f);
                var p1 = new Vector3(MathF.Cos(a1) * -140f, 0f, MathF.Sin(a1) * 110f - 20f);
                for (var r = 0; r + 1 < rows.Length; r++)
                {
                    var (y0, c0) = rows[r];
                    var (y1, c1) = rows[r + 1];
                    GradientQuad(b, p0 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y1, p0 + Vector3.UnitY * y1, c0, c1);
                }
            }
            return b.Build("sky");
        });
        ContentLibrary.AddRenderer(sky, mesh, ContentLibrary.Unlit, castShadows: false).ReceiveShadows = false;
    }

    // A quad with a vertical colour ramp, split into bands so flat vertex colours still blend.
    private static void GradientQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Color bottom, Color top)
    {
        const int bands = 6;
        for (var i = 0; i < bands; i++)
        {
            var t0 = (float)i / bands;
            var t1 = (float)(i + 1) / bands;
            var color = Color.Lerp(bottom, top, (t0 + t1) * 0.5f);
            // Wound to face the camera (towards -z).
            b.Quad(Vector3.Lerp(a, d, t0), Vector3.Lerp(a, d, t1), Vector3.Lerp(bb, c, t1), Vector3.Lerp(bb, c, t0), color);
        }
    }

    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

    private static void Sun(World world, Transform parent)
    {
        var sun = new SceneObject(world, "Sun", parent);
        sun.Transform.Rotation = MathEx.LookRotation(SunDirection);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("FFF4DE");
        light.Intensity = 1.05f;
        light.AmbientColor = Color.FromHex("8C9BB0");

        // The shadow cameras look along the sunlight over the field, from troops to buildings;
        // the player's setting shows one of them, or neither.
        var depth = ShadowCamera(world, parent, "Shadow Camera");
        var caster = depth.AddComponent<ShadowCaster>();
        caster.shadowStrength = 0.7f;
        caster.shadowBias = 0.004f;
        var colour = ShadowCamera(world, parent, "Shadow Camera (colour)");
        colour.AddComponent<SimpleShadowCaster>().shadowStrength = 0.7f;
        var shadowSwitch = sun.AddComponent<ShadowVariantSwitch>();
        shadowSwitch.depthCamera = depth;
        shadowSwitch.colourCamera = colour;
    }

    private static SceneObject ShadowCamera(World world, Transform parent, string name)
    {
        var shadows = new SceneObject(world, name, parent, active: false);
        var focus = new Vector3(0f, 0f, 12f);
        shadows.Transform.Position = focus - SunDirection * 50f;
        shadows.Transform.Rotation = MathEx.LookRotation(SunDirection);
        var cam = shadows.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 19f;
        cam.NearClip = 1f;
        cam.FarClip = 110f;
        cam.Depth = -10f;
        cam.CullingMask = ~Layers.UIMask;
        return shadows;
    }

    private static void Ground(World world, Transform parent, LevelLook.GroundColors look, string name)
    {
        var ground = new SceneObject(world, "Ground", parent) { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(160f, 1f, 160f);
        var mesh = ContentLibrary.Cached("ground " + name, () =>
        {
            var b = new MeshBuilder();
            // Checkered grass in two greens, a dirt road from the troops to the buildings.
            for (var x = -8; x < 8; x++)
            for (var z = -3; z < 9; z++)
            {
                var c = ((x + z) & 1) == 0 ? look.Light : MeshBuilder.Shade(look.Light, 0.95f);
                if (Math.Abs(x) >= 6 || z >= 7) c = MeshBuilder.Shade(look.Dark, ((x + z) & 1) == 0 ? 1f : 0.95f);
                b.Plane(new Vector3(x * 10f + 5f, 0.5f, z * 10f + 5f - 20f), new Vector2(10f, 10f), c);
            }
            b.Plane(new Vector3(0f, 0.51f, -12f), new Vector2(6f, 40f), look.Road);
            b.Plane(new Vector3(0f, 0.51f, 9f), new Vector2(12f, 14f), MeshBuilder.Shade(look.Road, 0.96f));
            // Grass tufts and a few low rocks for depth.
            for (var i = 0; i < 40; i++)
            {
                var x = ((i * 37) % 60) - 30f;
                var z = ((i * 53) % 70) - 12f;
                if (Math.Abs(x) < 8f) x += x < 0 ? -8f : 8f;
                if (i % 4 == 0) b.Icosphere(new Vector3(x, 0.6f, z), 0.5f + (i % 3) * 0.2f, 0, Palette.StoneDark, 0.25f, i);
                else b.Cone(new Vector3(x, 0.5f, z), 0.45f, 0.9f, 5, look.Dark);
            }
            return b.Build("ground");
        });
        ContentLibrary.AddRenderer(ground, mesh, castShadows: false);
        TreeLine(world, parent, look, name);
    }

    private static void TreeLine(World world, Transform parent, LevelLook.GroundColors look, string name)
    {
        var trees = new SceneObject(world, "Trees", parent);
        var mesh = ContentLibrary.Cached("trees " + name, () =>
        {
            var b = new MeshBuilder();
            for (var i = 0; i < 26; i++)
            {
                var side = i % 2 == 0 ? -1f : 1f;
                var x = side * (15f + (i * 7 % 9));
                var z = -6f + (i / 2) * 5.5f;
                var h = 2.2f + (i * 13 % 5) * 0.35f;
                b.Cylinder(new Vector3(x, 0f, z), 0.28f, h * 0.45f, 6, Palette.Timber);
                b.Cone(new Vector3(x, h * 0.35f, z), 1.3f, h, 7, i % 3 == 0 ? MeshBuilder.Shade(look.Foliage, 0.85f) : look.Foliage);
            }
            return b.Build("trees");
        });
        ContentLibrary.AddRenderer(trees, mesh);
    }

    private static SceneObject CoinTemplate(World world, Transform holder)
    {
        var coin = new SceneObject(world, "Coin", holder) { Layer = Layers.Coin };
        var face = new SceneObject(world, "Face", coin.Transform) { Layer = Layers.Coin };
        face.Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        ContentLibrary.AddRenderer(face, ContentLibrary.Cached("coin", () => new MeshBuilder()
            .Cylinder(new Vector3(0f, -0.05f, 0f), 0.32f, 0.1f, 10, Palette.CoinEdge, Palette.Coin)
            .Cylinder(new Vector3(0f, 0.05f, 0f), 0.18f, 0.02f, 10, Palette.CoinEdge)
            .Build("coin")));
        coin.AddComponent<CoinHop>();
        return coin;
    }

    private static SceneObject Marker(World world, Transform parent, string name, Vector3 position)
    {
        var marker = new SceneObject(world, name, parent);
        marker.Transform.Position = position;
        return marker;
    }

    private static Area AreaObject(World world, Transform parent, string name, Vector3 center, Vector3 size, int x, int z)
    {
        var obj = new SceneObject(world, name, parent) { Layer = Kivo.Layers.Ignore_Raycast };
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // The box only gives the area its size; kept out of physics so meteors do not "hit" it.
        box.Enabled = false;
        var area = obj.AddComponent<Area>();
        area.box = box;
        area.x = x;
        area.z = z;
        return area;
    }

    private static (Button Restart, Button Damage) Buttons(World world, Transform parent)
    {
        var canvasObj = new SceneObject(world, "Canvas", parent) { Layer = Layers.UI };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.MinimumSize = UiStyle.HudMinimumSize;
        var restart = UiButton(world, canvasObj.Transform, "RestartButton", "Restart", new Vector2(0f, 1f), new Vector2(110f, -50f), UiStyle.Cream, GameIcons.Restart);
        var damage = UiButton(world, canvasObj.Transform, "DamageButton", "Meteor", new Vector2(1f, 0f), new Vector2(-120f, 60f), UiStyle.Orange, GameIcons.Meteor);
        return (restart, damage);
    }

    /// <summary>A wide button with an icon at its left and its word beside it.</summary>
    private static Button UiButton(World world, Transform parent, string name, string label, Vector2 anchor, Vector2 offset, Color color, SpriteRegion icon)
    {
        var size = new Vector2(190f, 64f);
        var obj = new SceneObject(world, name, parent) { Layer = Layers.UI };
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        UiStyle.Button(button, image, color);
        var left = new Vector2(0f, 0.5f);
        var glyph = HudWidgets.Icon(world, "Icon", obj.Transform, icon, left, new Vector2(36f, 2f), 46f);
        // White glyphs would vanish on a light face: they take the face's accent instead.
        if (ColorContrast.Luminance(color) > 0.6f) glyph.Color = UiStyle.Orange;
        var text = HudWidgets.Label(world, "Text", obj.Transform, label, 28f, left, new Vector2(36f + (size.X - 36f) * 0.5f, 2f), new Vector2(size.X - 76f, size.Y), UiStyle.Ink);
        UiStyle.Display(UiStyle.OnFace(text, color));
        text.Wrap = false;
        text.MinFitScale = 0.7f;
        return button;
    }
}
