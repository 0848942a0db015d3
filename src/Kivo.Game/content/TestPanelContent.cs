/*
 * Assembles a developer overlay in code and returns the pieces its caller needs as Parts. Build
 * makes one canvas with a full-size panel object on it; the right-hand buttons, the economy
 * controls and the command column hang from that panel, while the coin counter hangs from the
 * canvas itself. The right-hand column is placed by a running row number, so the order of the
 * calls there decides the positions. MakeButton and MakeLabel create the basic widgets, and
 * callers then override the rectangle or style where they need another one.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the battle's debug overlay: the test panel (one button per panel action, cooldown fills
/// on the slow ones), a column with a button per debug command, the spawn-economy controls, the
/// click-to-increase demo button and the coin counter.
/// </summary>
internal static class TestPanelContent
{
    public static readonly Vector2 ButtonSize = new(170f, 30f);
    /// <summary>
    /// Measured from centre to centre: with buttons 30 high, it leaves 4 units between rows.
    /// </summary>
    public const float RowStep = 34f;
    public const float BossCooldown = 10f;
    /// <summary>
    /// Tied to the skill's own active time, so a change there changes this cooldown too.
    /// </summary>
    public const float SkillCooldown = Skill01.ActiveSeconds;
    /// <summary>
    /// Separate from PlayerHud.MeteorCooldown, which is 2.5 for the player's button; changing one
    /// leaves the other as it is.
    /// </summary>
    public const float MeteorCooldown = 2f;

    private static readonly Color PanelButton = Color.FromHex("F4E9D8");
    private static readonly Color CommandColor = Color.FromHex("DDE8F4");
    private static readonly Color EconomyColor = Color.FromHex("E3F2D9");
    private static readonly Color Ink = Color.FromHex("3A2A20");
    private static readonly Color Fill = Color.FromHex("2A2A33").WithAlpha(0.45f);

    /// <summary>
    /// Commands is the column's rectangle, returned so that a layout can move the whole column
    /// without touching its buttons.
    /// </summary>
    public sealed record Parts(TestUI Panel, CoinFake Coins, LevelIncomeControls Economy, InCreatementWithClick Demo, RectTransform Commands);

    public static Parts Build(World world, Transform root, ZombieLevelIncome income)
    {
        var canvasObj = new SceneObject(world, "TestCanvas", root) { Layer = Layers.UI };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.MinimumSize = UiStyle.HudMinimumSize;
        canvas.SortOrder = 20;
        var c = canvasObj.Transform;

        var panelObj = new SceneObject(world, "TestUI", c) { Layer = Layers.UI };
        panelObj.AddComponent<RectTransform>().Stretch();
        var p = panelObj.Transform;
        var right = new Vector2(1f, 1f);
        // Offset of the column's centre from the right edge: -85 - 12 = -97, so a button 170 wide
        // ends 12 units short of the edge.
        var x = -ButtonSize.X * 0.5f - 12f;
        var row = 0;
        // Places a button in the current row and then advances the shared counter, so each call
        // moves down one step: row 0 is at y -24, row 1 at -58, and row 8, the last of these
        // buttons, at -296. Inserting a call shifts everything below it, including the economy
        // rows.
        Button Next(string name, string label, float cooldown = 0f) =>
            MakeButton(world, p, name, label, right, new Vector2(x, -24f - RowStep * row++), PanelButton, cooldown);

        var panel = panelObj.AddComponent<TestUI>();
        panel.spawnTrooperButton = Next("SpawnTrooper", "Add trooper");
        panel.upgradeoneTrooperButton = Next("UpgradeOne", "Upgrade one");
        panel.upgradeAllTrooperButton = Next("UpgradeAll", "Upgrade all");
        panel.boss01Button = Next("Boss01", "Boss 1", BossCooldown);
        panel.boss02Button = Next("Boss02", "Boss 2 + destroy", BossCooldown);
        panel.catapultButton = Next("Catapult", "Catapult skill", SkillCooldown);
        panel.meteorButton = Next("Meteor", "Meteor", MeteorCooldown);
        panel.spawnZombieButton = Next("SpawnZombie", "Random zombie");
        panel.changeBuilding = Next("ChangeBuilding", "Next building");

        // Leaves row 9 empty as a gap between the panel's actions and the economy block, whose
        // label therefore stands in row 10 at y -364.
        row++;
        var levelLabel = MakeLabel(world, p, "LevelLabel", right, new Vector2(x, -24f - RowStep * row++), 15f);
        var economy = panelObj.AddComponent<LevelIncomeControls>();
        economy.income = income;
        economy.label = levelLabel;
        economy.startButton = MakeButton(world, p, "EconomyStart", "Economy: level 1", right, new Vector2(x, -24f - RowStep * row++), EconomyColor, 0f);
        economy.levelUpButton = MakeButton(world, p, "EconomyLevelUp", "Level up", right, new Vector2(x, -24f - RowStep * row++), EconomyColor, 0f);

        var demoButton = MakeButton(world, p, "InCreatement", "", right, new Vector2(x, -24f - RowStep * row++), EconomyColor, 0f);
        var demo = demoButton.SceneObject.AddComponent<InCreatementWithClick>();
        // MakeButton always adds a caption, even for an empty label, so the lookup finds one; it
        // runs before Text2 exists, while that caption is the button's only text.
        var label = demoButton.SceneObject.GetComponentInChildren<Text>()!;
        // Replaces the caption's full stretch with the left half of the button; Text2 gets the
        // right half below, so the two texts do not overlap.
        label.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        demo.text1 = label;
        var second = MakeLabel(world, demoButton.SceneObject.Transform, "Text2", new Vector2(0.5f, 0f), Vector2.Zero, 17f);
        second.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        demo.text2 = second;

        var commands = CommandColumn(world, p);
        // Sits on the canvas, outside the panel object it is given, so it stays active if that
        // object is deactivated.
        canvasObj.AddComponent<DebugPanelToggle>().panel = panelObj;

        var coins = CoinCounter(world, c);
        return new Parts(panel, coins, economy, demo, commands);
    }

    /// <summary>
    /// Where the command column starts under the restart button, from the top edge; the HUD's
    /// layout moves it further down while a row stands there (a new player's goal line).
    /// </summary>
    public const float CommandColumnTop = 86f;

    /// <summary>
    /// Where it ends, from the bottom edge: above the player's bottom-left rows (the shop, and the
    /// line for its refusals over it), as the HUD's layout places it at the reference size.
    /// </summary>
    public static float CommandColumnBottom =>
        HudRowLayout.Margin + PlayerHud.TroopButtonSize.Y + HudRowLayout.LineGap + PlayerHud.MessageSize.Y + HudRowLayout.LineGap;

    /// <summary>
    /// Taken off each row's height by a negative size, which leaves half of it, 2 units, at the top
    /// and at the bottom of the row.
    /// </summary>
    public const float CommandGap = 4f;

    /// <summary>
    /// A button per debug command down the left edge, between the restart button and the player's
    /// buttons at the bottom left; the rows share the height between them, so the column fits a
    /// window of any height.
    /// </summary>
    private static RectTransform CommandColumn(World world, Transform parent)
    {
        // Array order is the order from top to bottom. Rows divide the height evenly, so another
        // entry makes every button lower: in a column 540 units tall, 18 entries give shares of 30
        // and buttons of 26.
        var commands = new (string Label, Command Command)[]
        {
            ("Zombie 1", new SpawnZombie1Command()),
            ("Zombie 2", new SpawnZombie2Command()),
            ("Zombie 3", new SpawnZombie3Command()),
            ("Kill all", new KillAllZombieCommand()),
            ("Boss 1 (destroy)", new Boss01Command()),
            ("Boss 2 (destroy)", new Boss02Command()),
            ("Kill boss", new KillBossCommand()),
            ("Stone trooper", new StoneCommand()),
            ("Arrow trooper", new ArrowCommand()),
            ("Spear trooper", new SpearCommand()),
            ("Axe trooper", new AxeCommand()),
            ("UFO trooper", new UFOCommand()),
            ("Upgrade trooper", new UpgradeTrooperCommand()),
            ("Upgrade all", new UpgradeAllTrooperCommand()),
            ("Next building", new NextBuildingCommand()),
            ("Fire meteor", new FireMeteorCommand()),
            ("Building -1", new BuildingDestroyOneCommand()),
            ("Destroy building", new BuildingDestroyAllCommand()),
        };
        var columnObj = new SceneObject(world, "Commands", parent) { Layer = Layers.UI };
        var column = columnObj.AddComponent<RectTransform>();
        // Anchored to the left edge and stretched between top and bottom; the two offsets below
        // then set the margins, with x running from 12 to 182. OffsetMax.Y is negative because it
        // is measured downwards from the top anchor.
        column.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        column.OffsetMin = new Vector2(12f, CommandColumnBottom);
        column.OffsetMax = new Vector2(12f + ButtonSize.X, -CommandColumnTop);
        var n = commands.Length;
        for (var i = 0; i < n; i++)
        {
            var (label, command) = commands[i];
            // The object is named after the command's type, so rewording a caption does not rename
            // it. The zero anchor and position are placeholders: the Set call below replaces the
            // whole rectangle. With 18 rows, row 0 spans anchors 17/18 to 1 and row 17 spans 0 to
            // 1/18.
            var button = MakeButton(world, columnObj.Transform, command.GetType().Name, label, Vector2.Zero, Vector2.Zero, CommandColor, 0f);
            // Row i takes the i-th share of the column's height, less the gap.
            button.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f - (i + 1f) / n), new Vector2(1f, 1f - (float)i / n),
                new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, -CommandGap));
            button.SceneObject.AddComponent<CommandButton>().command = command;
        }
        return column;
    }

    /// <summary>
    /// Builds the plate, coin and number, then gives the same Text to both CoinFake and
    /// NumberRollUp, and the roll-up to CoinFake; the two components must go on sharing one label.
    /// </summary>
    private static CoinFake CoinCounter(World world, Transform canvas)
    {
        var obj = new SceneObject(world, "CoinCounter", canvas) { Layer = Layers.UI };
        // Anchor and pivot are both at the top centre, so the plate's top edge, not its centre, is
        // 12 units below the canvas edge.
        obj.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(200f, 44f));
        // The radius is half the plate's height of 44, which makes the ends fully round; change
        // them together.
        UiStyle.Panel(obj.AddComponent<Image>(), UiStyle.Night.WithAlpha(0.9f), 22f);
        var icon = new SceneObject(world, "Icon", obj.Transform) { Layer = Layers.UI };
        // The coin stands out past the plate's left end, as a purse's badge does.
        icon.AddComponent<RectTransform>().Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(50f, 50f));
        UiStyle.Icon(icon.AddComponent<Image>(), GameIcons.Coin);
        var text = MakeLabel(world, obj.Transform, "Count", new Vector2(0.5f, 0.5f), new Vector2(16f, 0f), 30f);
        // MakeLabel gives every label the size of a button, 170 by 30, too low for this larger
        // type, so the size is replaced here.
        text.RectTransform.SizeDelta = new Vector2(150f, 40f);
        UiStyle.Display(UiStyle.OnDark(text, UiStyle.Gold));
        var coins = obj.AddComponent<CoinFake>();
        coins.text = text;
        var roll = obj.AddComponent<NumberRollUp>();
        roll.text = text;
        // Uses the coins' flight time as the delay, so the roll-up's timing follows that constant.
        roll.delay = CoinFlight.FlightSeconds;
        coins.rollUp = roll;
        return coins;
    }

    /// <summary>
    /// Makes a button of ButtonSize centred on the given anchor and offset. A cooldown above zero
    /// also adds a fill image and a CooldownUI to drive it; zero leaves both out.
    /// </summary>
    private static Button MakeButton(World world, Transform parent, string name, string label, Vector2 anchor, Vector2 position, Color color, float cooldown)
    {
        var obj = new SceneObject(world, name, parent) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, ButtonSize);
        var face = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // The developer's buttons: the game's buttons, smaller and flatter (no hover swell, a light press).
        UiStyle.Button(button, face, color, UiStyle.SmallRadius * 0.7f);
        // These overrides must come after the styling call above, which could otherwise set its
        // own values over them.
        face.Shadow = null;
        button.HoverScale = 1f;
        button.PressedScale = 0.96f;
        if (cooldown > 0f)
        {
            var fillObj = new SceneObject(world, "Cooldown", obj.Transform) { Layer = Layers.UI };
            fillObj.AddComponent<RectTransform>().Stretch();
            var fill = fillObj.AddComponent<Image>();
            fill.Color = Fill;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // The fill covers the whole face, so it must let the pointer through to the button.
            fill.RaycastTarget = false;
            var cool = obj.AddComponent<CooldownUI>();
            cool.duration = cooldown;
            cool.image = fill;
        }
        // Added after the fill, so the caption is the later sibling. It is stretched over the face
        // and kept on one line, and may shrink to 0.7 of its size to fit a long label.
        var text = MakeLabel(world, obj.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 17f);
        text.RectTransform.Stretch();
        text.Content = label;
        text.Wrap = false;
        text.MinFitScale = 0.7f;
        UiStyle.OnFace(text, color);
        return button;
    }

    /// <summary>
    /// Gives the text the size of a button and the Ink colour as a start; callers resize or restyle
    /// it. It ignores the pointer, so a caption does not block presses on the button behind it.
    /// </summary>
    private static Text MakeLabel(World world, Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var obj = new SceneObject(world, name, parent) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, ButtonSize);
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = Ink;
        text.RaycastTarget = false;
        return text;
    }
}
