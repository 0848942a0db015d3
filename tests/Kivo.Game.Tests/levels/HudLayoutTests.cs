/*
 * Checks the battle HUD by its numbers: screen rectangles, measured text sizes and colours. GameAt
 * sets the window and the developer panels, ShowOffer waits until the rewarded offer is up, and
 * OpenDialog brings up a dialog and returns its transform. The tests put the HUD into a state,
 * step the game so the layout follows, and then measure. Distances given in canvas units are
 * multiplied by the canvas's ScaleFactor before they are compared with screen pixels. Luminance,
 * Contrast and Over together judge whether a line can be read on its plate.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.levels;

/// <summary>
/// The battle's HUD in normal play with the developer panels and the tuning panel shown: no
/// button, read-out or line covers another, at the reference size, smaller and larger, in 16:10
/// and in a wide window.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>Normal play in a window of that size, with the developer panels shown (Tab) or hidden as it starts.</summary>
    private static PlayedGame GameAt(int width, int height, bool panels)
    {
        var game = new PlayedGame();
        // Set after the game is built, so the layout has the new size only after a later step.
        // Without panels no step is taken here, and the caller has to do it.
        game.Host.World.Input.ScreenSize = new Vector2(width, height);
        if (!panels) return game;
        game.Host.Input.Press(DebugPanelToggle.ToggleKey);
        game.Host.Step(2);
        return game;
    }

    /// <summary>Gives the rewarded offer coins to multiply and waits until a video can be served, so it shows.</summary>
    private static Button ShowOffer(PlayedGame game)
    {
        var offer = game.Host.World.FindFirst<RewardedOffer>()!;
        // Coins for the offer to multiply, put in directly instead of being earned.
        offer.lastBuildingCoins = 8;
        // Offered can turn true only while the game runs, so this waits, and fails if no video
        // becomes ready within the limit.
        Assert.True(game.Host.RunUntil(() => offer.Offered, 60 * 20), "no rewarded video to offer");
        return offer.button!;
    }

    /// <summary>
    /// Six window sizes, each with the panels shown and hidden, give twelve cases.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes()
    {
        var sizes = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (1280, 720), (960, 540), (1920, 1080), (1280, 800), (1440, 900), (1600, 720) })
            foreach (var panels in new[] { true, false })
                sizes.Add(w, h, panels);
        return sizes;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NothingOnTheBattleScreenCoversAnythingElse(int width, int height, bool panels)
    {
        using var game = GameAt(width, height, panels);
        var world = game.Host.World;
        if (panels)
        {
            // The tuning panel is opened only in the cases with developer panels, on top of those.
            game.Host.Input.Press(DevToolKeys.TuningKey);
            game.Host.Step(2);
            Assert.True(world.FindFirst<UITuning>()!.TunningPanel!.ActiveInHierarchy);
            world.FindFirst<DevNotice>()!.Show("Report written");
        }
        // Shown only at times: the rewarded offer, a refusal line, a developer notice, the lasting
        // notice and a toast above it.
        ShowOffer(game);
        world.FindFirst<HudMessage>()!.Show("Needs 26 coins; you have 12");
        // Switched on directly, so no save has to fail for the notice to take its place.
        world.FindFirst<SaveProblemNotice>()!.panel!.SetActive(true);
        // Five seconds keep the toast up through the step and the measurement.
        DesktopToaster.Instance.Show("No video to watch right now", 5f);
        game.Host.Step();

        // All overlaps are collected first, so one failure names each of them along with the
        // window size.
        var overlaps = HudScreen.Overlaps(world);
        Assert.True(overlaps.Count == 0, $"{width}x{height}: overlapping:\n" + string.Join('\n', overlaps));
    }

    [Fact]
    public void EveryLineOfTheBannerTheRestartQuestionAndTheHudFitsOnItsPanel()
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        var banner = world.FindFirst<LevelCompleteBanner>()!;
        // Pairs a text box with a line it may have to hold. The line is only measured, never put
        // on screen, so no game state is needed to produce it.
        var lines = new List<(Text Text, string Content)>();
        // Every level is tried because the width of its line depends on its name and number.
        foreach (var level in LevelCatalog.Levels)
        {
            lines.Add((banner.title!, $"Level {level.Number} complete!"));
            lines.Add((banner.next!, $"Next: {level.Number}. {level.Name}, one step harder"));
        }
        // Large amounts stand for the widest coin lines; the purse below is tried with six digits.
        lines.Add((banner.coins!, LevelCompleteBanner.CoinsLine(99_999, 99_999)));
        // The question is closed at this point, so its texts are found only by searching inactive
        // objects too.
        foreach (var text in world.FindFirst<RestartConfirm>()!.GetComponentsInChildren<Text>(includeInactive: true))
            lines.Add((text, text.Content));
        var shop = world.FindFirst<TroopShop>()!;
        foreach (var kind in Enum.GetValues<TrooperType>()) lines.Add((shop.upgradeCaption!, TrooperNames.Upgrade(kind)));
        var bank = world.FindFirst<CoinBank>()!;
        lines.Add((bank.text!, CoinBank.Label(999_999)));
        lines.Add((bank.earnedText!, CoinBank.EarnedLabel(99_999)));
        lines.Add((world.FindFirst<LevelProgressLine>()!.text!, LevelProgressLine.Line(LevelCatalog.Count, 3, 3)));
        var message = world.FindFirst<HudMessage>()!.text!;
        foreach (var refusal in new[] { shop.FullMessage, TroopShop.NoneToUpgradeMessage, TroopShop.TopRankMessage, "Needs 999 coins; you have 999" })
            lines.Add((message, refusal));
        // Measures each line at its box's own font size and keeps those too wide or too high. A
        // line of 210 by 20 in a box of 200 by 30 is a misfit by its width alone.
        var misfits = lines.Select(l => (l.Content, Size: TextMetrics.Measure(l.Content, l.Text.FontSize), Box: l.Text.RectTransform.Size))
            .Where(l => l.Size.X > l.Box.X || l.Size.Y > l.Box.Y).Select(l => $"'{l.Content}' {l.Size} in {l.Box}").ToList();
        Assert.True(misfits.Count == 0, string.Join('\n', misfits));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    public void TheGearLevelsAndTheOfferSitAtTheRightEdgeWhileThePanelsAreHiddenAndBesideTheirColumnWhileShown(int width, int height)
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        world.Input.ScreenSize = new Vector2(width, height);
        ShowOffer(game);
        game.Host.Step(2);
        // Finds the one active object of that name; none or two make Single throw, so a missing
        // button fails here.
        RectF Of(string name) => world.FindAll<RectTransform>().Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy).GetScreenRect();
        var scale = world.FindFirst<CoinBank>()!.GetComponentInParent<Canvas>()!.ScaleFactor;
        // The margin is 12 canvas units: at a scale of 1.5 that is 18 pixels.
        var margin = 12f * scale;
        string[] rightEdge = ["SettingsButton", "RewardedOfferButton"];

        // Hidden, shown and hidden again, so the buttons must also move back to the edge.
        foreach (var shown in new[] { false, true, false })
        {
            // The key toggles, so it is pressed only when the panel is not yet in the wanted
            // state; on the first round, with the panel hidden, nothing is pressed.
            if (shown != world.FindFirst<DebugPanelToggle>(includeInactive: true)!.panel!.ActiveSelf)
            {
                game.Host.Input.Press(DebugPanelToggle.ToggleKey);
                game.Host.Step(2);
            }
            var (gear, levels) = (Of("SettingsButton"), Of("LevelsButton"));
            Assert.Equal(margin, gear.Y, 0.5f);
            // The levels button stands left of the gear, with a gap of 5 to 15 canvas units
            // between them.
            Assert.InRange(gear.X - (levels.X + levels.Width), 5f * scale, 15f * scale);
            if (!shown)
            {
                foreach (var name in rightEdge) Assert.Equal(width - margin, Of(name).X + Of(name).Width, 0.5f);
                continue;
            }
            // Left of the column, with a gap, and nothing of the column under them.
            var column = world.FindFirst<TestUI>()!.GetComponentsInChildren<Button>().Select(b => b.RectTransform.GetScreenRect()).Where(r => r.X > width / 2f).ToList();
            // Only panel buttons in the right half were kept, so a button on the left cannot pass
            // for the column's edge.
            var columnLeft = column.Min(r => r.X);
            // The same 5 to 15 unit gap, now measured from each button's right side to the column.
            // A negative value would mean it lies under the column.
            foreach (var name in rightEdge) Assert.InRange(columnLeft - (Of(name).X + Of(name).Width), 5f * scale, 15f * scale);
        }
    }

    // Relative luminance of an sRGB colour, and the contrast ratio of two (1 to 21; 4.5 reads as body text).
    private static double Luminance(Color c)
    {
        // Turns an sRGB channel from 0 to 1 into linear light, with a straight line for the
        // darkest values. A channel of 0.5 gives about 0.214.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white gives 1 and black 0.
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter colour goes on top whichever way round they are passed, so the ratio is at least
    /// 1. White and black give 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Blends a see-through colour onto an opaque one. Black with alpha 0.6 over white leaves 0.4
    /// in each channel.
    /// </summary>
    private static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1f - top.A), top.G * top.A + below.G * (1f - top.A), top.B * top.A + below.B * (1f - top.A), 1f);

    [Theory]
    [InlineData("the purse")]
    [InlineData("what the level brought in")]
    [InlineData("a refused purchase")]
    public void ALineOnTheOpenSceneReadsOverTheBrightestSkyAndSnowAndTheDarkestBackdrop(string line)
    {
        // Frost Gate: snow under the bottom left.
        using var game = new PlayedGame(level: 9, coins: 12);
        var world = game.Host.World;
        Text text;
        var bank = world.FindFirst<CoinBank>()!;
        if (line == "the purse")
        {
            text = bank.text!;
            Assert.Equal("12", text.Content);
        }
        else if (line == "what the level brought in")
        {
            // The label is read after a step, once the HUD has taken up the banked coins.
            bank.BankReward(8);
            game.Host.Step();
            text = bank.earnedText!;
            Assert.Equal("+8 this level", text.Content);
        }
        else
        {
            // The 12 coins the game starts with are too few, so the refusal puts its line on the
            // HUD.
            Assert.False(world.FindFirst<TroopShop>()!.TryBuy());
            game.Host.Step();
            text = world.FindFirst<HudMessage>()!.text!;
            Assert.StartsWith("Needs ", text.Content);
        }
        // The nearest image at or above the text in the hierarchy is the plate it is read against.
        var plate = text.GetComponentInParent<Image>()!;
        Assert.True(text.Enabled && plate.Enabled && plate.SceneObject.ActiveInHierarchy);
        // Whatever shows through the plate, white sky or snow, black backdrop, the line stands out from it.
        foreach (var below in new[] { Color.White, Color.Black, game.Gameplay.camera!.BackgroundColor })
        {
            // The plate lets the scene through, so its colour is blended with the background first
            // and the text compared with the result. White and black are the extremes of what can
            // lie beneath.
            var ratio = Contrast(text.Color, Over(plate.Color, below));
            Assert.True(ratio >= 4.5, $"contrast {ratio:0.00} over {below}");
        }
        var (words, back) = (TextMetrics.Measure(text.Content, text.FontSize), plate.RectTransform.GetScreenRect());
        Assert.True(words.X <= back.Width && words.Y <= back.Height, $"'{text.Content}' ({words}) does not fit on {back}");
        // Fitting by size is not enough: the line's centre must also lie within the plate.
        Assert.True(back.Contains(text.RectTransform.GetScreenRect().Center), "the line is not on its plate");
    }

    /// <summary>Opens one of the dialogs that stand over the battle, as the player meets it.</summary>
    private static Transform OpenDialog(PlayedGame game, string dialog)
    {
        var world = game.Host.World;
        switch (dialog)
        {
            case "the level banner":
                var banner = world.FindFirst<LevelCompleteBanner>()!;
                // The offer has to be up before the banner shows, or the banner would have none to
                // carry.
                ShowOffer(game);
                // Shown directly as the break after a level's last building, with an empty
                // callback, so nothing goes on to another level.
                banner.ShowBreak(new BuildingBreak(game.Gameplay.Building!, 2, lastOfLevel: true, 1), () => { });
                game.Host.Step();
                Assert.True(banner.offerButton!.SceneObject.ActiveInHierarchy, "the banner does not carry the offer");
                return banner.Transform;
            case "the level picker":
                var picker = world.FindFirst<LevelPicker>()!;
                picker.Open();
                return picker.Transform;
            case "the restart question":
                var confirm = world.FindFirst<RestartConfirm>()!;
                confirm.Open();
                return confirm.Transform;
            case "the promotion panel":
                var promotion = world.FindFirst<PromotionBreakStep>()!;
                // The view is switched on directly, without a trooper having to be promoted.
                promotion.view!.SceneObject.SetActive(true);
                return promotion.Transform;
            case "the pause panel":
                var pause = world.FindFirst<PausePanel>()!;
                Assert.True(pause.Pause());
                return pause.Transform;
            case "the settings":
            case "the exit dialog":
                SceneManager.Instance.OpenPopup(dialog == "the settings" ? SceneID.Settings : SceneID.Exit, null);
                // Waits until no scene action is running and a popup is visible.
                Assert.True(game.Host.RunUntil(() => SceneManager.Instance is { CurrentAction: null, VisiblePopups.Count: > 0 }, 600), "the popup never came up");
                // Lets the shield finish fading in, so that its dim has reached full strength when
                // its alpha is checked.
                game.Host.RunSeconds(SceneShield.FadeSeconds + 0.1f);
                return SceneManager.Instance.VisiblePopups[^1].Transform;
            default:
                throw new ArgumentException(dialog);
        }
    }

    [Theory]
    [InlineData("the level banner")]
    [InlineData("the level picker")]
    [InlineData("the restart question")]
    [InlineData("the promotion panel")]
    [InlineData("the pause panel")]
    [InlineData("the settings")]
    [InlineData("the exit dialog")]
    public void UnderADialogNoButtonOfTheBattleCanBePressedAndItsDimCoversTheHud(string dialog)
    {
        using var game = new PlayedGame();
        game.Host.RunSeconds(SceneManager.SplashFadeSeconds + 0.2f); // the start-up splash has gone
        var world = game.Host.World;
        // Gathered before the dialog opens, so the dialog's own buttons are not among those that
        // must be out of reach.
        var buttons = world.FindAll<Selectable>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // Makes sure the list holds the HUD's buttons; with an empty list the check below would
        // pass without testing anything.
        Assert.Contains(buttons, b => b.SceneObject.Name == "LevelsButton");
        var root = OpenDialog(game, dialog);
        game.Host.Step();

        var events = world.GetSystem<EventSystem>();
        // Casts at each button's centre. A hit on the button or on something inside it, such as
        // its caption, means it can still be pressed; a hit on the dim does not.
        var reachable = buttons
            .Where(b => events.Raycast(b.RectTransform.GetScreenRect().Center) is { } hit && hit.SceneObject.Transform.IsChildOf(b.Transform))
            .Select(b => b.SceneObject.Name).ToList();
        Assert.True(reachable.Count == 0, "pressable beside the dialog: " + string.Join(", ", reachable));
        // What takes those presses is a dim drawn over the HUD, not a clear pane: nothing under it looks live.
        var hud = world.FindFirst<CoinBank>()!.GetComponentInParent<Canvas>()!;
        var screen = world.Input.ScreenSize;
        // A dim is a visible image with alpha of at least 0.4, at least as wide and high as the
        // screen, on a canvas sorted above the HUD's. A clear pane that only blocks presses fails
        // on its alpha.
        var dims = world.FindAll<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.Enabled && i.Color.A >= 0.4f
            && i.RectTransform.GetScreenRect() is { Width: var w, Height: var h } && w >= screen.X && h >= screen.Y
            && i.GetComponentInParent<Canvas>() is { } c && c.SortOrder > hud.SortOrder).ToList();
        Assert.True(dims.Count > 0, $"no dim over the HUD under {root.SceneObject.Name}");
    }
}
