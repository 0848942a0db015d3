/*
 * Builds one canvas of sample widgets and keeps references to those whose state is measured
 * afterwards. Build is the only way to get an instance: from top to bottom it places the five shop
 * buttons, the skill buttons beside the icon grid, and three coloured strips of text. States are
 * set directly on the widgets, not through pointer input. DistinctLooks then reads the live values
 * of the five buttons each time it is called.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The widget board of the "hud-gallery" scene, built from the same factories as the game's
/// screens: a button in each of its five states, skill buttons ready, cooling and unusable, every
/// icon of the atlas, and the text styles over sky, snow and grass.
/// </summary>
internal sealed class GalleryBoard
{
    /// <summary>
    /// Panel size in canvas units. The offsets in Build are set by hand to fit it, so a smaller
    /// size needs a new layout; the canvas minimum adds the popup margin on top.
    /// </summary>
    public static readonly Vector2 Size = new(1120f, 580f);

    /// <summary>
    /// Private because the button properties stay null until Build assigns them.
    /// </summary>
    private GalleryBoard(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public Button Normal { get; private set; } = null!;
    public Button Hover { get; private set; } = null!;
    public Button Pressed { get; private set; } = null!;
    public Button Disabled { get; private set; } = null!;
    public Button Affordable { get; private set; } = null!;
    public SkillButton Cooling { get; private set; } = null!;
    private Button[] Five => [Normal, Hover, Pressed, Disabled, Affordable];

    public static GalleryBoard Build(World world)
    {
        var built = UiBuild.Canvas(world, "Gallery", 120);
        built.MinimumSize = Size + UiStyle.PopupMargin;
        var canvas = built.SceneObject;
        var board = new GalleryBoard(canvas);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = HudWidgets.Panel(world, "Board", canvas.Transform, centre, Vector2.Zero, Size, UiStyle.Cream).Transform;
        // Top-left anchor: x runs right from the panel's corner and y is negative going down.
        var left = new Vector2(0f, 1f);
        Heading(world, panel, "Buttons: normal, hover, pressed, disabled, affordable now", 34f);
        // The order matters: index 3 gets the "needs 5 coins" line below, and the properties are
        // assigned by position.
        var states = new (string Name, Action<Button> Set)[]
        {
            ("Normal", static _ => { }),
            ("Hover", static b => b.ShownState = SelectionState.Highlighted),
            ("Pressed", static b => b.ShownState = SelectionState.Pressed),
            ("Disabled", static b => b.Interactable = false),
            ("Affordable", static b => UiStyle.Affordable(b, true)),
        };
        var buttons = new Button[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            // A step of 218 with a width of 206 leaves a gap of 12; the fifth button is centred at
            // 1000 and ends at 1103, inside the panel's 1120.
            var (button, _, detail, price) = HudWidgets.ShopButton(world, states[i].Name, panel, states[i].Name, GameIcons.Trooper, left, new Vector2(128f + i * 218f, -110f), new Vector2(206f, 64f), UiStyle.Green);
            price.Content = "5";
            detail.Content = i == 3 ? "needs 5 coins" : "+1 trooper";
            states[i].Set(button);
            buttons[i] = button;
        }
        (board.Normal, board.Hover, board.Pressed, board.Disabled, board.Affordable) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);

        Heading(world, panel, "Skills: ready, cooling, unusable", 186f);
        var skills = new (string Name, SpriteRegion Icon, Color Colour)[] { ("Smite", GameIcons.Lightning, UiStyle.Purple), ("Catapult", GameIcons.Catapult, UiStyle.Green), ("Meteor", GameIcons.Meteor, UiStyle.Orange) };
        // Index 0 stays ready, 1 is put on cooldown and 2 is made unusable.
        for (var i = 0; i < skills.Length; i++)
        {
            var (button, fill, timer) = HudWidgets.SkillButton(world, skills[i].Name + "Sample", panel, skills[i].Name, skills[i].Icon, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), left, new Vector2(90f + i * 130f, -262f), PlayerHud.SkillButtonSize.X, skills[i].Colour);
            var skill = button.SceneObject.AddComponent<SkillButton>();
            skill.button = button;
            skill.fill = fill;
            skill.timer = timer;
            skill.cooldown = 30f;
            // A stub that only reports true, so using the sample has no effect on the battle. It
            // and the cooldown are set before Use is called.
            skill.action = static () => true;
            if (i == 1)
            {
                skill.Use();
                board.Cooling = skill;
            }
            if (i == 2) button.Interactable = false;
        }

        // Every icon of the atlas, in a row under the skills' side.
        var icons = GameIcons.All.Keys.Where(k => k is not ("panel" or "frame" or "corners" or "button" or "shadow" or "glow" or "circle" or "round-button" or "knob")).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Heading(world, panel, "Icons", 186f, 470f);
        for (var i = 0; i < icons.Count; i++)
        {
            // Ten icons to a row: index 12 gives column 2, row 1, centred at 616 across and 286
            // down. Two rows reach 312 down, clear of the next heading's box, which starts at 341;
            // keep that in mind when the atlas grows.
            var (col, row) = (i % 10, i / 10);
            var badge = HudWidgets.Rectangle(world, "Tile", panel, left, new Vector2(500f + col * 58f, -228f - row * 58f), new Vector2(52f, 52f), UiStyle.Night);
            UiStyle.Plate(badge, UiStyle.Night);
            badge.RaycastTarget = false;
            HudWidgets.Icon(world, icons[i], badge.Transform, GameIcons.Get(icons[i]), new Vector2(0.5f, 0.5f), Vector2.Zero, 42f);
        }

        Heading(world, panel, "Text over sky, snow and grass", 356f);
        var grounds = new (string Name, Color Colour)[] { ("Sky", TextContrast.Skies()[1]), ("Snow", TextContrast.Snow()[^1]), ("Grass", TextContrast.Grass()[^1]) };
        for (var i = 0; i < grounds.Length; i++)
        {
            // The strips are centred at 195, 560 and 925, so they span 20 to 1100 with 15 between
            // them.
            var strip = HudWidgets.Rectangle(world, grounds[i].Name, panel, left, new Vector2(195f + i * 365f, -470f), new Vector2(350f, 150f), grounds[i].Colour);
            strip.RaycastTarget = false;
            var t = strip.Transform;
            // Three samples share the strip's height of 150, measured from its centre: this label
            // covers 20 to 60, the plate -19 to 11 and the button -72 to -24.
            UiStyle.Display(UiStyle.OnScene(HudWidgets.Label(world, "OnScene", t, "+40 this level", 28f, centre, new Vector2(0f, 40f), new Vector2(330f, 40f), Color.White)));
            var plate = HudWidgets.Panel(world, "Plate", t, centre, new Vector2(0f, -4f), new Vector2(300f, 30f), HudWidgets.TextPlate);
            plate.RaycastTarget = false;
            HudWidgets.Label(world, "Text", plate.Transform, "Banked 120", 17f, centre, Vector2.Zero, new Vector2(290f, 28f), HudWidgets.Light);
            HudWidgets.Button(world, "Sample", t, "Next level", centre, new Vector2(0f, -48f), new Vector2(200f, 48f), UiStyle.Orange, 22f);
        }
        return board;
    }

    /// <summary>
    /// The label is placed by its centre, so half its width of 620 is added to make fromLeft its
    /// left edge: 30 gives a centre at 340.
    /// </summary>
    private static void Heading(World world, Transform panel, string text, float fromTop, float fromLeft = 30f)
    {
        var label = HudWidgets.Label(world, "Heading", panel, text, 20f, new Vector2(0f, 1f), new Vector2(fromLeft + 310f, -fromTop), new Vector2(620f, 30f), UiStyle.Ink, TextAlignment.MiddleLeft);
        UiStyle.Display(label);
    }

    /// <summary>How many different looks the five state buttons have now (face colour, size, fade).</summary>
    public int DistinctLooks() => Five.Select(Look).Distinct().Count();

    /// <summary>
    /// Reduces a button to whole numbers so that tiny differences do not count: scales 1 and 1.004
    /// both give 100, while 1.025 gives 102. The last number marks a pulsing button even in a frame
    /// where its scale matches a normal one.
    /// </summary>
    private static (int, int, int, int, int) Look(Button b)
    {
        // The state takes the parent groups' interactability into account; whatever is not
        // disabled, pressed or highlighted uses the normal colour.
        var tint = b.State(b.RectTransform.GroupsInteractable) switch
        {
            SelectionState.Disabled => b.DisabledColor,
            SelectionState.Pressed => b.PressedColor,
            SelectionState.Highlighted => b.HighlightedColor,
            _ => b.NormalColor,
        };
        var c = b.TargetGraphic!.Color * tint;
        return ((int)(c.R * 50), (int)(c.G * 50), (int)(b.VisualScale * 100), (int)(b.RectTransform.EffectiveAlpha * 20), b.Pulse > 0f ? 1 : 0);
    }
}
