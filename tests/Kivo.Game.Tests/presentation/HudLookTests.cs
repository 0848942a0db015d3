/*
 * Tests the interface's look at two levels. Icons, fonts and text contrast are checked by calling
 * the static helpers directly, while the moving parts run in a headless world, either as a few
 * components on a bare object or inside a whole PlayedGame. Animations advance only as the host is
 * stepped, so tests wait for a component's own duration plus a small margin before checking its
 * resting state. Setting the world clock's TimeScale to 0 stands for a paused battle, and it must
 * go back to 1 before scaled time runs again.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Input;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;
using Kivo.Game.Tests.levels;

namespace Kivo.Game.Tests.presentation;

/// <summary>The game's look: its own fonts and icons, the text styles' contrast, and the little motions of coins, counts, shop buttons, skills and the banner.</summary>
public sealed class HudLookTests
{
    [Theory]
    [InlineData("meteor")]
    [InlineData("lightning")]
    [InlineData("catapult")]
    [InlineData("trooper")]
    [InlineData("upgrade")]
    [InlineData("coin")]
    [InlineData("gear")]
    [InlineData("levels")]
    [InlineData("restart")]
    [InlineData("sound")]
    [InlineData("music")]
    [InlineData("vibration")]
    [InlineData("shadows")]
    [InlineData("close")]
    [InlineData("play")]
    [InlineData("pause")]
    public void TheAtlasHasEveryIconTheInterfaceDrawsInACellOfItsOwn(string name)
    {
        using var host = new HeadlessHost();
        var cell = GameIcons.Get(name);
        Assert.Equal((128f, 128f), (cell.Source.Width, cell.Source.Height));
        Assert.Equal(TextureFilter.Trilinear, cell.Texture.Filter);
        // Something is drawn in it: some texel of the cell is not clear.
        var t = cell.Texture;
        // Samples every fourth texel in both directions, 32 × 32 in a 128-texel cell, and stops at
        // the first hit. Pixels are four bytes each with alpha last, hence the + 3. A drawing that
        // fell wholly between the samples would be reported as empty.
        var drawn = false;
        for (var y = (int)cell.Source.Y; y < cell.Source.Bottom && !drawn; y += 4)
            for (var x = (int)cell.Source.X; x < cell.Source.Right && !drawn; x += 4)
                drawn = t.Pixels![(y * t.Width + x) * 4 + 3] > 0;
        Assert.True(drawn, $"the '{name}' cell is empty");
        // Cells may touch, because only an intersection with both width and height above zero
        // counts as an overlap.
        var others = GameIcons.All.Values.Where(c => c != cell && c.Source.Intersect(cell.Source) is { Width: > 0, Height: > 0 });
        Assert.Empty(others);
    }

    /// <summary>
    /// Each index breaks one rule: the first row has five fields instead of six, the second has a
    /// word where y belongs, and the third starts at x = 60 with width 16, so it ends at 76 in a
    /// texture 64 wide.
    /// </summary>
    [Theory]
    [InlineData("name,x,y,width,height,border\ncoin,0,0,16,16", "expected name,x,y,width,height,border")]
    [InlineData("name,x,y,width,height,border\ncoin,0,zero,16,16,0", "'zero' is not a number")]
    [InlineData("name,x,y,width,height,border\ncoin,60,0,16,16,0", "must lie inside")]
    public void ABrokenAtlasIndexSaysWhichLineIsWrong(string index, string why)
    {
        var texture = new Texture("atlas", 64, 64, new byte[64 * 64 * 4]);
        var e = Assert.ThrowsAny<Exception>(() => GameIcons.Parse(index, texture));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void ClearTexelsTakeTheColourOfTheirDrawnNeighboursSoEdgesDoNotDarken()
    {
        // A red texel in the middle of a clear 5 x 1 strip.
        var rgba = new byte[5 * 4];
        // Texel 2 starts at byte 8, so byte 8 is its red and byte 11 its alpha.
        rgba[8] = 255;
        rgba[11] = 255;
        GameIcons.BleedIntoClear(rgba, 5, 1, passes: 1);
        // One pass reaches one texel to each side: texels 1 and 3 take the red while 0 and 4 stay
        // black. Alpha must not change, or the icon itself would grow.
        Assert.Equal([0, 255, 255, 255, 0], Enumerable.Range(0, 5).Select(i => (int)rgba[i * 4]));
        Assert.Equal([0, 0, 255, 0, 0], Enumerable.Range(0, 5).Select(i => (int)rgba[i * 4 + 3]));
    }

    [Fact]
    public void TheGameDrawsInItsOwnTwoFacesReadFromItsResources()
    {
        using var host = new HeadlessHost();
        // Installing comes first, since the lookups below are expected to return the game's faces.
        GameFonts.Install();
        Assert.True(GameResources.Resources.TryLoadBytes(GameFonts.BodyResource, out var body));
        // Assert.Same demands the identical array on a repeated call, while the next line compares
        // its bytes with the resource.
        Assert.Same(UiFonts.Get(TextFace.Body), UiFonts.Get(TextFace.Body));
        Assert.Equal(body, UiFonts.Get(TextFace.Body));
        Assert.NotEqual(UiFonts.Get(TextFace.Body), UiFonts.Get(TextFace.Display));
        // The display face is the heavier one: the same title takes more room.
        var title = "Level 3 complete!";
        Assert.True(TextMetrics.Measure(title, 40f, TextFace.Display).X > TextMetrics.Measure(title, 40f, TextFace.Body).X);
        Assert.True(GameResources.Resources.Exists("Fonts/OFL.txt"), "the fonts' licence travels with them");
    }

    [Fact]
    public void EveryTextStyleReadsAtFourAndAHalfToOneOverSkySnowAndGrass()
    {
        using var host = new HeadlessHost();
        // Gathers the failing styles with their three ratios instead of stopping at the first, so
        // one run names them all. Least is what must reach TextContrast.Needed.
        var weak = TextContrast.Rows().Where(r => r.Least < TextContrast.Needed).Select(r => $"{r.Style.Name}: {r.Sky:0.0} / {r.Snow:0.0} / {r.Grass:0.0}").ToList();
        Assert.True(weak.Count == 0, string.Join('\n', weak));
        // Every level's sky is in the table, top and horizon.
        Assert.All(LevelCatalog.Levels, l => Assert.Contains(l.SkyHorizon, TextContrast.Skies()));
        Assert.Contains("| Text style | Sky | Snow | Grass |", TextContrast.Markdown());
    }

    /// <summary>
    /// The ratio is (lighter + 0.05) / (darker + 0.05) on relative luminance. Black and white give
    /// 1.05 / 0.05 = 21, the highest possible, and a colour against itself gives 1, the lowest.
    /// </summary>
    [Theory]
    [InlineData("000000", "FFFFFF", 21f)]
    [InlineData("777777", "777777", 1f)]
    [InlineData("2B2140", "FFFFFF", 15.1f)]
    public void ContrastIsTheRatioOfRelativeLuminances(string a, string b, float ratio) =>
        Assert.Equal(ratio, ColorContrast.Ratio(Color.FromHex(a), Color.FromHex(b)), 1);

    [Fact]
    public void ACountRollsUpToItsNumberAfterItsDelayAndIsRightAtOnceWhileTheGameIsHeld()
    {
        using var host = new HeadlessHost(1f / 60f);
        var text = new SceneObject(host.World, "Count").AddComponent<Text>();
        var roll = text.SceneObject.AddComponent<NumberRollUp>();
        roll.text = text;
        roll.delay = 0.5f;
        roll.duration = 0.5f;
        // Set shows its number at once, whereas RollTo waits out the delay and then counts. From
        // the RollTo call, 0.4 s is still inside the delay, 0.75 s is halfway through the count,
        // and 1.25 s is past its end at 1 s.
        roll.Set(100);
        Assert.Equal("100", text.Content);
        roll.RollTo(200);
        host.RunSeconds(0.4f);
        Assert.Equal("100", text.Content);
        host.RunSeconds(0.35f);
        Assert.InRange(roll.Shown, 101, 199);
        host.RunSeconds(0.5f);
        Assert.Equal(("200", 200), (text.Content, roll.Shown));
        // The scale must be back at exactly one, or repeated counts would leave the text resized.
        Assert.Equal(Vector3.One, text.Transform.LocalScale);

        // Under a dialog that holds the battle the player reads the purse: it is the total at once,
        // whether the roll had begun or was still waiting for its coins.
        foreach (var wait in new[] { 0.7f, 0.1f })
        {
            // With a delay of 0.5 s, a wait of 0.7 s stops the clock in mid-roll and 0.1 s stops
            // it before the roll begins. The targets are 250 and then 300.
            roll.RollTo(roll.Target + 50);
            host.RunSeconds(wait);
            host.World.Clock.TimeScale = 0f;
            // A single step with no scaled time passing must finish the roll, so the component
            // cannot depend on scaled time alone to get there.
            host.Step();
            Assert.Equal((roll.Target.ToString(System.Globalization.CultureInfo.InvariantCulture), false), (text.Content, roll.Rolling));
            Assert.Equal(Vector3.One, text.Transform.LocalScale);
            // The clock has to run again, or the next roll's wait would add no time to its delay.
            host.World.Clock.TimeScale = 1f;
        }
    }

    [Fact]
    public void CoinsFlyFromAFallenZombieToThePurseAndAreGoneWhenTheyLand()
    {
        using var game = new PlayedGame();
        var flight = game.Host.World.FindFirst<CoinFlight>()!;
        var zombie = GameHelper.Instance!.SpawnZombie(ZombieType.Zombie1);
        game.Host.Step();
        zombie.TakeDamage(1000);
        // No step lies between the blow and this check, so the coins must be counted as in flight
        // from the moment of death, even before one is drawn.
        Assert.Equal(CoinFlight.CoinsPerDeath, flight.InFlight);
        game.Host.RunSeconds(0.2f);
        var coins = flight.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.Same(GameIcons.Coin, c.Region));
        // Together with the 0.2 s already run, this outlasts a flight by 0.2 s, which leaves room
        // for coins that set off a little after the first.
        game.Host.RunSeconds(CoinFlight.FlightSeconds);
        Assert.Equal(0, flight.InFlight);
        Assert.DoesNotContain(flight.GetComponentsInChildren<Image>(), i => i.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AShopButtonPulsesOnlyWhenItComesInReachAndGreysWhileOutOfReach()
    {
        using var host = new HeadlessHost(1f / 60f);
        var obj = new SceneObject(host.World, "Buy");
        obj.AddComponent<RectTransform>();
        var face = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var look = obj.AddComponent<AffordableLook>();
        (look.button, look.face, look.color) = (button, face, UiStyle.Green);

        // The first Set only establishes the state: a button that starts in reach has not come
        // into reach, so it must not pulse. Only the change from false to true further down does.
        look.Set(true);
        Assert.False(look.Pulsing);
        look.Set(false);
        Assert.NotEqual(UiStyle.Green, face.Color);
        // Being a different colour is not enough; the greyed face must also be darker than the
        // green.
        Assert.True(ColorContrast.Luminance(face.Color) < ColorContrast.Luminance(UiStyle.Green));
        look.Set(true);
        Assert.True(look.Pulsing);
        Assert.True(button.Pulse > 0f);
        Assert.Equal(UiStyle.Green, face.Color);
        host.RunSeconds(AffordableLook.PulseSeconds + 0.1f);
        Assert.Equal((false, 0f), (look.Pulsing, button.Pulse));
    }

    [Fact]
    public void ASkillsKeyUsesItAsAClickDoesButNotWhileTheBattleIsPaused()
    {
        using var game = new PlayedGame();
        var smite = game.Host.World.FindAll<SkillButton>().Single(s => s.SceneObject.Name == "SmiteSkill");
        Assert.Equal(Key.Digit1, smite.key);
        GameHelper.Instance!.SpawnZombie(ZombieType.Zombie1);
        game.Host.Step();
        // The key goes down while the clock stands still, and the skill must stay ready. The same
        // press after the clock restarts uses it, which shows that the pause alone held it back.
        game.Host.World.Clock.TimeScale = 0f;
        game.Host.Input.Press(Key.Digit1);
        game.Host.Step(2);
        Assert.True(smite.Ready);
        game.Host.World.Clock.TimeScale = 1f;
        game.Host.Input.Press(Key.Digit1);
        game.Host.Step(2);
        Assert.False(smite.Ready);
        // Two frames into the cooldown the label still reads the full 45 and the fill is nearly
        // whole, as both run down from the start.
        Assert.Equal("45", smite.timer!.Content);
        Assert.True(smite.fill!.FillAmount > 0.9f);
    }

    [Fact]
    public void TheBannerEasesOutTakingNoClicksThenSwitchesOff()
    {
        using var game = new PlayedGame();
        var banner = game.Host.World.FindFirst<LevelCompleteBanner>()!;
        // A counter rather than a flag, so that a callback run twice would show.
        var finished = 0;
        banner.ShowBreak(new BuildingBreak(game.Gameplay.Building!, 0, lastOfLevel: true, number: 1), () => finished++);
        game.Host.RunSeconds(PopIn.InSeconds + 0.1f);
        Assert.Equal(Vector3.One, banner.panel!.Transform.LocalScale);
        banner.Continue();
        // The callback runs inside Continue, before the banner has eased out, so whatever waits on
        // it is not held up by the animation.
        Assert.Equal(1, finished);
        game.Host.Step(2);
        Assert.True(banner.popup!.ActiveSelf);
        // During the ease-out the popup is still active and on screen, so the button itself has to
        // refuse clicks; otherwise a second one could land there.
        Assert.False(banner.continueButton!.IsInteractable());
        game.Host.RunSeconds(PopIn.OutSeconds + 0.1f);
        Assert.False(banner.popup.ActiveSelf);
    }
}
