/*
 * Builds the showcase's 3D scene and, over it, a canvas of working widgets, then returns the
 * handles a caller needs to watch them. The scene comes first because its figure and emitters are
 * passed to the panel that controls them. Panels share one ShowcaseStatus: listeners write their
 * action into LastAction, and that component prints it in the status bar late in the frame.
 * Creation order also decides what lies on top, so the popup layer is made last. UiShowcaseScene
 * clicks at fixed canvas points and compares the action texts, so positions and wording here are
 * part of its checks.
 */
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Showcase;

/// <summary>
/// A stage that shows every widget working with the mouse — buttons, toggles and a toggle group,
/// sliders driving fills and an alpha group, a drop-down, a scroll view, texts, images, a raw
/// image fed every frame, a popup behind a shield — over a small 3D scene with an animated
/// figure (triggers and an event by name) and particle emitters.
/// </summary>
internal static class UiShowcaseBuilder
{
    /// <summary>
    /// Status is the text in the status bar, the same object as ShowcaseStatus.Line;
    /// UiShowcaseScene reads its content and the figure's current state.
    /// </summary>
    public sealed record Built(Canvas Canvas, Animator Figure, ParticleSystem Fountain, Text Status);

    public static Built Build(World world)
    {
        var (figure, fountain, sparks) = BuildScene(world);
        var kit = new ShowcaseKit(world);
        var canvasObject = new SceneObject(world, "Showcase Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.RectTransform;
        // Its Line is assigned only once the status bar exists; until then the component skips its
        // update.
        var status = canvasObject.AddComponent<ShowcaseStatus>();
        status.Figure = figure;
        status.Fountain = fountain;

        kit.Label(root, "Kivo UI showcase", 24, 14, 600, 44, 30f, TextAlignment.MiddleLeft, new Color(0.08f, 0.12f, 0.22f));
        kit.Label(root, "Every widget works with the mouse; the figure and the particles run behind the UI.", 24, 54, 900, 24, 16f, TextAlignment.MiddleLeft, new Color(0.12f, 0.18f, 0.3f));

        BuildControls(kit, root, status);
        BuildValues(kit, root, status);
        BuildList(kit, root, status);
        BuildScenePanel(kit, root, status, figure, fountain, sparks);

        var bar = kit.Box(root, "Status bar", 0, 688, 1280, 32, new Color(0.08f, 0.09f, 0.11f, 0.92f));
        // Replaces the top-left placement from Box: the bar is tied to the bottom edge, as wide as
        // the canvas and 32 high, so it stays there when the canvas is not 720 high.
        bar.RectTransform.Set(Vector2.Zero, new(1, 0), Vector2.Zero, Vector2.Zero, new(0, 32));
        status.Line = kit.Label(bar, "", 16, 0, 1240, 32, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);

        // Comes after the panels and the bar so that the shield lies over them too.
        BuildPopup(kit, root, status);
        return new Built(canvas, figure, fountain, status.Line);
    }

    private static void BuildControls(ShowcaseKit kit, RectTransform root, ShowcaseStatus status)
    {
        var panel = kit.Panel(root, "Buttons and toggles", 24, 92, 380, 300);
        // Captured by the button's listener, so the count lives on after this method returns and
        // starts at zero for each showcase built.
        var clicks = 0;
        var counter = kit.Label(panel, "Clicks: 0", 200, 48, 160, 40, 18f);
        // Centred at x 24 + 16 + 85 = 125 and y 92 + 48 + 20 = 160, the point UiShowcaseScene
        // clicks for the button and again to test the shield.
        kit.Button(panel, "Click me", 16, 48, 170, 40, () =>
        {
            clicks++;
            counter.Content = $"Clicks: {clicks}";
            status.LastAction = "button clicked";
        }, ShowcaseKit.Accent);
        var disabled = kit.Button(panel, "Disabled", 16, 98, 170, 40);
        disabled.Interactable = false;
        kit.Label(panel, "not interactable", 200, 98, 160, 40, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);

        var sound = kit.Toggle(panel, "Sound effects", 16, 152, 200, true);
        var music = kit.Toggle(panel, "Music", 200, 152, 160, false);
        // Added after the toggle got its starting state, so the last action stays 'ready' until
        // someone clicks.
        sound.OnValueChanged.AddListener(on => status.LastAction = $"sound {(on ? "on" : "off")}");
        music.OnValueChanged.AddListener(on => status.LastAction = $"music {(on ? "on" : "off")}");

        kit.Label(panel, "Difficulty (a toggle group):", 16, 192, 340, 28, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);
        var groupRow = kit.Node(panel, "Difficulty", 16, 222, 350, 30);
        var group = groupRow.SceneObject.AddComponent<ToggleGroup>();
        string[] names = ["Easy", "Normal", "Hard"];
        for (var i = 0; i < names.Length; i++)
        {
            // A copy per pass: the listener runs long after the loop, when a captured i would be 3
            // and names[i] out of range.
            var name = names[i];
            // Only 'Normal', at index 1, starts on. The toggles are 110 wide at steps of 115,
            // which leaves a gap of 5.
            var t = kit.Toggle(groupRow, name, i * 115, 0, 110, i == 1, group);
            t.OnValueChanged.AddListener(on =>
            {
                // Changing the choice switches one toggle off and another on; only the one going
                // on reports, so the result does not depend on which event comes first.
                if (on) status.LastAction = $"difficulty {name}";
            });
        }
        kit.Label(panel, "Wrapped text: labels break their lines at the width of their rectangle when wrapping is on.", 16, 256, 350, 40, 14f, TextAlignment.UpperLeft, ShowcaseKit.MutedText);
    }

    /// <summary>
    /// The starting value 60 is written three times, as the readout's text, the slider's value and
    /// the fill amount 0.6, because the slider is set without notifying its listeners. Change them
    /// together, or the panel shows mixed values until the first drag.
    /// </summary>
    private static void BuildValues(ShowcaseKit kit, RectTransform root, ShowcaseStatus status)
    {
        var panel = kit.Panel(root, "Sliders, fills and a drop-down", 24, 404, 380, 272);
        var readout = kit.Label(panel, "Fill: 60", 16, 44, 120, 28, 18f);
        var slider = kit.Slider(panel, "Fill slider", 130, 44, 234, 0, 100, 60, whole: true);

        // Lays the coloured fill exactly over a grey box of the same size, so the part not yet
        // filled stays visible as a background. Neither takes the pointer.
        Image Fill(string name, float x, float y, float w, float h, FillMethod method)
        {
            kit.Box(panel, name + " back", x, y, w, h, ShowcaseKit.ControlColor).RaycastTarget = false;
            var fill = kit.Box(panel, name, x, y, w, h, ShowcaseKit.Accent);
            fill.Type = ImageType.Filled;
            fill.FillMethod = method;
            fill.FillAmount = 0.6f;
            fill.RaycastTarget = false;
            return fill;
        }
        var horizontal = Fill("Horizontal fill", 16, 84, 190, 22, FillMethod.Horizontal);
        var vertical = Fill("Vertical fill", 220, 84, 22, 70, FillMethod.Vertical);
        var radial = Fill("Radial fill", 256, 84, 70, 70, FillMethod.Radial360);
        radial.Color = new Color(0.95f, 0.7f, 0.25f);
        slider.OnValueChanged.AddListener(v =>
        {
            readout.Content = $"Fill: {v:0}";
            // The slider runs 0..100 and a fill amount 0..1, so 77 becomes 0.77 in the three
            // shapes.
            horizontal.FillAmount = vertical.FillAmount = radial.FillAmount = v / 100f;
            status.LastAction = $"slider {v:0}";
        });

        var alphaLabel = kit.Label(panel, "Alpha: 1.00", 16, 116, 120, 28, 18f);
        var alphaSlider = kit.Slider(panel, "Alpha slider", 16, 142, 190, 0, 1, 1, whole: false);
        var sample = kit.Box(panel, "Alpha sample", 16, 174, 190, 30, new Color(0.3f, 0.75f, 0.45f));
        // The group sits on the sample box and the label is its child, so one alpha value fades
        // both. This slider updates its own label but leaves the last action alone.
        var sampleGroup = sample.SceneObject.AddComponent<AlphaGroup>();
        kit.Label(sample, "in an alpha group", 0, 0, 190, 30, 15f, TextAlignment.MiddleCenter);
        alphaSlider.OnValueChanged.AddListener(v =>
        {
            sampleGroup.Alpha = v;
            alphaLabel.Content = $"Alpha: {v:0.00}";
        });

        kit.Label(panel, "Level:", 16, 222, 60, 36, 18f);
        var picked = kit.Label(panel, "", 260, 222, 110, 36, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);
        var dropdown = kit.Dropdown(panel, 76, 222, 176, Enumerable.Range(1, 15).Select(i => $"Level {i}"));
        // The index counts from zero, so 2 selects 'Level 3'. Setting it silently keeps the hint
        // beside it from turning into a 'picked' text.
        dropdown.SetValueWithoutNotify(2);
        picked.Content = "(opens a list)";
        dropdown.OnValueChanged.AddListener(i =>
        {
            // The index is raised by one for display: choosing index 4 shows 'picked 5' and
            // reports 'drop-down Level 5', whose beginning UiShowcaseScene looks for.
            picked.Content = $"picked {i + 1}";
            status.LastAction = $"drop-down {dropdown.Options[i]}";
        });
    }

    /// <summary>
    /// The viewport clips a taller content object that the scroll view moves. Thirty rows of 44
    /// with 29 gaps of 6 and 8 of padding at top and bottom make 1320 + 174 + 16 = 1510 units,
    /// against 470 visible.
    /// </summary>
    private static void BuildList(ShowcaseKit kit, RectTransform root, ShowcaseStatus status)
    {
        var panel = kit.Panel(root, "Scroll view", 876, 92, 380, 584);
        var viewport = kit.Box(panel, "Viewport", 12, 46, 356, 470, new Color(0.07f, 0.08f, 0.1f, 0.9f));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject(kit.World, "Content", viewport.Transform).AddComponent<RectTransform>();
        // Tied to the viewport's top edge and as wide as the viewport; the height starts at zero
        // and is left to the layout group, which fits it to the rows.
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.PaddingTop = layout.PaddingBottom = 8;
        layout.PaddingLeft = layout.PaddingRight = 8;
        layout.FitContent = true;
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        var position = kit.Label(panel, "position 1.00", 12, 524, 200, 40, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);
        // The normalized position is 1 at the top and 0 at the end, which is why the label starts
        // at 1.00.
        kit.Button(panel, "Top", 220, 526, 70, 36, () => scroll.VerticalNormalizedPosition = 1f);
        kit.Button(panel, "End", 298, 526, 70, 36, () => scroll.VerticalNormalizedPosition = 0f);
        scroll.OnValueChanged.AddListener(p => position.Content = $"position {p.Y:0.00}");
        for (var i = 1; i <= 30; i++)
        {
            // The listener needs its own copy; a captured i would be 31 for all the rows once the
            // loop is over.
            var row = i;
            var item = kit.Button(content, $"Row {i}", 0, 0, 0, 44, () => status.LastAction = $"row {row} clicked",
                i % 2 == 0 ? new Color(0.2f, 0.22f, 0.27f) : ShowcaseKit.ControlColor);
            // Only the height is fixed here; the width is left to the layout, and the stretched
            // caption follows it. The first row begins at y 92 + 46 + 8 = 146, so its middle is at
            // 168, where UiShowcaseScene clicks.
            item.RectTransform.SizeDelta = new Vector2(0, 44);
        }
    }

    private static void BuildScenePanel(ShowcaseKit kit, RectTransform root, ShowcaseStatus status, Animator figure, ParticleSystem fountain, ParticleSystem sparks)
    {
        var panel = kit.Panel(root, "Animator, particles, raw image", 420, 520, 440, 156);
        // BuildScene must have put FigureEvents on the animator's own object, or the next use
        // fails on null.
        var events = figure.GetComponent<FigureEvents>()!;
        var strikes = kit.Label(panel, "strikes: 0", 16, 118, 140, 30, 16f, TextAlignment.MiddleLeft, ShowcaseKit.MutedText);
        // An assignment, so there is one handler and a later one would replace it. Strike raises
        // its count before calling it, so the label shows the new number.
        events.Struck = () => strikes.Content = $"strikes: {events.Strikes}";
        // The trigger must match a state name in FigureController. UiShowcaseScene expects both
        // this action text and a current state called 'Attack'.
        kit.Button(panel, "Attack", 16, 44, 90, 34, () => { figure.SetTrigger("Attack"); status.LastAction = "trigger Attack"; }, ShowcaseKit.Accent);
        kit.Button(panel, "Win", 112, 44, 70, 34, () => { figure.SetTrigger("Win"); status.LastAction = "trigger Win"; });
        kit.Button(panel, "Idle", 188, 44, 70, 34, () => { figure.SetTrigger("Idle"); status.LastAction = "trigger Idle"; });
        kit.Button(panel, "Burst", 16, 84, 90, 30, () => { sparks.Emit(80); status.LastAction = "burst"; });
        kit.Label(panel, "rate", 112, 84, 40, 30, 16f);
        // Takes its starting value from the emitter, 40 as BuildScene sets it, so slider and
        // fountain agree from the beginning.
        var rate = kit.Slider(panel, "Rate", 150, 86, 110, 0, 120, fountain.RateOverTime, whole: true);
        rate.OnValueChanged.AddListener(v => fountain.RateOverTime = v);
        var raw = kit.Node(panel, "Raw image", 300, 44, 124, 100).SceneObject;
        // Must precede PlasmaTexture, which looks for the raw image when it is created and does
        // not look again.
        raw.AddComponent<RawImage>();
        raw.AddComponent<PlasmaTexture>();
    }

    /// <summary>
    /// Showing and hiding go through PopupFader on the layer, which holds shield and popup together
    /// so that they fade as one. The open button gets its listener at the end, since it has to
    /// exist before the layer while the fader comes after it.
    /// </summary>
    private static void BuildPopup(ShowcaseKit kit, RectTransform root, ShowcaseStatus status)
    {
        // Made before the popup layer, so the shield covers it too.
        var open = kit.Button(root, "Open popup", 420, 92, 160, 40, null, new Color(0.55f, 0.35f, 0.8f));
        // Starts inactive, so the popup stays hidden and its shield catches nothing until Show
        // activates the layer.
        var layer = new SceneObject(kit.World, "Popup layer", root.Transform, active: false);
        var rt = layer.AddComponent<RectTransform>();
        rt.Stretch();
        // PopupFader reads this group from its own object without a null check, so the two belong
        // together.
        layer.AddComponent<AlphaGroup>();
        var fader = layer.AddComponent<PopupFader>();
        // Made before the popup box, so it lies behind the box and leaves the Close button within
        // reach.
        var shield = new SceneObject(kit.World, "Shield", layer.Transform).AddComponent<RectTransform>();
        shield.Stretch();
        shield.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);

        var popup = kit.Box(rt, "Popup", 440, 230, 400, 220, new Color(0.16f, 0.18f, 0.23f));
        // Replaces the placement above with a centred one. On a 1280 by 720 canvas the box starts
        // at 440, 250, which puts the middle of Close at 640, 426.
        popup.RectTransform.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 220));
        kit.Label(popup, "A popup", 20, 16, 360, 36, 24f);
        kit.Label(popup, "The shield behind it catches every click, so nothing below reacts until the popup closes.", 20, 58, 360, 80, 17f, TextAlignment.UpperLeft, ShowcaseKit.MutedText);
        // Hide only starts the fade; the layer remains active for another quarter of a second,
        // although the action is reported at once.
        kit.Button(popup, "Close", 140, 156, 120, 40, () => { fader.Hide(); status.LastAction = "popup closed"; }, ShowcaseKit.Accent);
        open.OnClick.AddListener(() => { fader.Show(); status.LastAction = "popup opened"; });

    }

    /// <summary>
    /// Builds light, camera, ground, figure and emitters. The object names under the figure are
    /// also the paths its animation clips use, so renaming or reparenting 'Body' or 'Arm' cuts them
    /// off from their movement.
    /// </summary>
    private static (Animator Figure, ParticleSystem Fountain, ParticleSystem Sparks) BuildScene(World world)
    {
        var sun = new SceneObject(world, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 2.6f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.68f, 0.88f);
        camera.FieldOfView = 50f;

        // One white material is shared by the solids; their colours come from the meshes.
        var lit = new Material("Showcase", Color.White);
        Solid(world, "Ground", null, Primitives.Plane("ground", 40, 40, new Color(0.36f, 0.7f, 0.32f)), lit, Vector3.Zero);

        var figureRoot = new SceneObject(world, "Figure");
        figureRoot.Transform.Position = new Vector3(0f, 0f, 0.5f);
        var body = Solid(world, "Body", figureRoot.Transform, Primitives.Box("body", new Vector3(0.8f, 1.1f, 0.5f), new Color(0.9f, 0.45f, 0.2f)), lit, new Vector3(0, 1.0f, 0));
        Solid(world, "Head", body.Transform, Primitives.Box("head", new Vector3(0.5f), new Color(0.95f, 0.82f, 0.65f)), lit, new Vector3(0, 0.85f, 0));
        // The legs reach the ground exactly: their centre is at 1.0 - 0.775 = 0.225, half their
        // height of 0.45.
        Solid(world, "Legs", body.Transform, Primitives.Box("legs", new Vector3(0.7f, 0.45f, 0.4f), new Color(0.2f, 0.25f, 0.45f)), lit, new Vector3(0, -0.775f, 0));
        // An empty pivot at the shoulder. The forearm box hangs below it, so rotating this object
        // swings the arm from its upper end and not around its middle.
        var arm = new SceneObject(world, "Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.55f, 0.4f, 0);
        Solid(world, "Forearm", arm.Transform, Primitives.Box("arm", new Vector3(0.22f, 0.8f, 0.22f), new Color(0.95f, 0.82f, 0.65f)), lit, new Vector3(0, -0.35f, 0));

        // Hangs just past the end of the forearm, which reaches 0.35 + 0.4 = 0.75 below the pivot,
        // and so follows the hand through the swing.
        var sparks = Emitter(world, "Sparks", arm.Transform, new Vector3(0, -0.8f, 0));
        // Nothing flows by itself; sparks come in bursts, 40 from a strike and 80 from the Burst
        // button.
        sparks.RateOverTime = 0;
        sparks.StartSpeed = new MinMax(2f, 5f);
        sparks.StartLifetime = new MinMax(0.4f, 0.9f);
        sparks.StartSize = new MinMax(0.06f, 0.14f);
        sparks.Shape = EmitterShape.Sphere;
        sparks.GravityModifier = 1f;
        sparks.StartColor = new ColorRange(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.5f, 0.1f));

        var fountain = Emitter(world, "Fountain", null, new Vector3(1.9f, 0.1f, 1.2f));
        fountain.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        fountain.RateOverTime = 40;
        fountain.StartSpeed = new MinMax(3.5f, 5f);
        fountain.StartLifetime = new MinMax(1.2f, 1.6f);
        fountain.StartSize = new MinMax(0.08f, 0.16f);
        fountain.ConeAngle = 15f;
        fountain.GravityModifier = 0.8f;
        fountain.StartColor = new ColorRange(new Color(0.4f, 0.8f, 1f), new Color(0.8f, 0.95f, 1f));
        // Alpha stays full for the first 70 percent of a particle's life and then drops to zero,
        // so one living 1.2 seconds starts to fade at 0.84 and does not vanish abruptly.
        fountain.ColorOverLifetime = new Gradient([new(Color.White, 0), new(Color.White, 1)], [new(1, 0), new(1, 0.7f), new(0, 1)]);

        // Sits on the same object as the animator, where the 'Strike' event and BuildScenePanel
        // look for it.
        var events = figureRoot.AddComponent<FigureEvents>();
        events.Sparks = sparks;
        var animator = figureRoot.AddComponent<Animator>();
        animator.Controller = FigureController();
        return (animator, fountain, sparks);
    }

    /// <summary>Idle bob (loop), Attack swing (once, "Strike" event, back to Idle), Win hop (loop).</summary>
    private static AnimatorController FigureController()
    {
        // Begins and ends at the same values, so the loop has no jump; 1.0 is also the height at
        // which BuildScene places the body.
        var idle = new AnimationClip("Idle", 1.6f, loop: true)
            .Animate("Body", TransformProperty.Position, (0, new Vector3(0, 1.0f, 0)), (0.8f, new Vector3(0, 1.06f, 0)), (1.6f, new Vector3(0, 1.0f, 0)))
            .AnimateAxis("Body/Arm", TransformProperty.Rotation, 0, AnimationCurve.Smooth((0, 0), (0.8f, 10), (1.6f, 0)));
        // The arm winds up to -150 degrees at 0.25 s and comes down to 30 at 0.4 s. The event at
        // 0.38 s falls near the end of that blow, and nameof keeps it tied to the method's name.
        var attack = new AnimationClip("Attack", 0.7f, loop: false)
            .AnimateAxis("Body/Arm", TransformProperty.Rotation, 0, AnimationCurve.Smooth((0, 0), (0.25f, -150), (0.4f, 30), (0.7f, 0)))
            .AnimateAxis("Body", TransformProperty.Rotation, 1, AnimationCurve.Smooth((0, 0), (0.25f, -20), (0.4f, 15), (0.7f, 0)))
            .AddEvent(0.38f, nameof(FigureEvents.Strike));
        // A full turn from 0 to 360 degrees ends at the heading where it began, so the looping
        // spin runs on smoothly.
        var win = new AnimationClip("Win", 0.8f, loop: true)
            .Animate("Body", TransformProperty.Position, (0, new Vector3(0, 1.0f, 0)), (0.4f, new Vector3(0, 1.6f, 0)), (0.8f, new Vector3(0, 1.0f, 0)))
            .AnimateAxis("Body", TransformProperty.Rotation, 1, AnimationCurve.Linear(0, 0, 0.8f, 360))
            .AnimateAxis("Body/Arm", TransformProperty.Rotation, 0, AnimationCurve.Constant(0, 0.8f, -170));
        var c = new AnimatorController("Showcase figure");
        c.AddTriggeredState("Idle", idle, blendIn: 0.2f);
        // Only Attack names a next state and returns to Idle by itself; Idle and Win loop until
        // another trigger arrives.
        c.AddTriggeredState("Attack", attack, nextState: "Idle", blendIn: 0.08f);
        c.AddTriggeredState("Win", win, blendIn: 0.15f);
        return c;
    }

    /// <summary>
    /// With a null parent the object stands at the root, so the local position is then its place in
    /// the world.
    /// </summary>
    private static SceneObject Solid(World world, string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    /// <summary>
    /// Returns the emitter with its default settings; the caller sets rate, speed, size and colour.
    /// </summary>
    private static ParticleSystem Emitter(World world, string name, Transform? parent, Vector3 localPosition)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj.AddComponent<ParticleSystem>();
    }
}
