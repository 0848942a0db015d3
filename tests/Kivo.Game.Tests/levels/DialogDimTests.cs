using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.levels;

/// <summary>
/// Nothing of the HUD looks live under a dialog: drawn as the window draws it, every graphic of the
/// HUD's layers (buttons, the hint and its pulsing button, the "+1", coins in flight, the battle's
/// own Restart and Meteor) lets only a little of its light through the dialog's dim.
/// </summary>
public sealed class DialogDimTests
{
    /// <summary>
    /// The most of its own light a HUD graphic may show under a dialog. A dim alone lets 38 % through,
    /// and over the darkened battle a green, affordable "Add trooper" under it still looked pressable.
    /// </summary>
    private const float MostLightUnderADialog = 0.15f;

    private sealed record Drawn(PaintCall Call, int SortOrder, string Canvas);

    [Theory]
    [InlineData("the exit dialog")]
    [InlineData("the settings")]
    [InlineData("the rating prompt")]
    [InlineData("the level picker")]
    [InlineData("the restart question")]
    [InlineData("the pause panel")]
    [InlineData("the level banner")]
    public void UnderEveryDialogTheWholeHudIsDimmedHintsPulsesAndCoinsInFlightIncluded(string dialog)
    {
        using var game = new PlayedGame(hints: true);
        var world = game.Host.World;
        game.Host.Step(2);
        var hints = world.FindFirst<FirstTimeHints>()!;
        var shop = world.FindFirst<TroopShop>()!;
        Assert.True(world.FindAll<SkillButton>().Single(s => s.SceneObject.Name == "DamageButton").Use());
        // The coins for a trooper have just come in: its hint stands over the pulsing, affordable button.
        Profile.Instance.CoinAmount = 100;
        Assert.True(game.Host.RunUntil(() => hints.Showing == "shop", 60), $"no shop hint, showing '{hints.Showing}'");
        Assert.True(shop.buyButton!.Pulse > 0f, "the affordable button does not pulse");

        if (dialog == "the pause panel") Assert.True(world.FindFirst<PausePanel>()!.Pause());
        else if (dialog == "the level banner")
        {
            var banner = world.FindFirst<LevelCompleteBanner>()!;
            foreach (var building in game.Gameplay.buildings) building.Destroy();
            Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 30), "the level's banner never came");
        }
        else DialogPauseTests.Open(game, dialog);
        // A purchase's "+1" still rises and a zombie falls as the dialog comes up: its coins hang in
        // the air over the held battle.
        shop.highlight!.Show(TrooperManager.Instance!.Troopers[0], "+1");
        var zombie = GameHelper.Instance!.SpawnZombie(ZombieType.Zombie1);
        game.Host.Step();
        zombie.TakeDamage(1000);
        game.Host.RunSeconds(0.5f);
        Assert.True(world.FindFirst<CoinFlight>()!.InFlight > 0, "no coins in flight under the dialog");
        Assert.Equal("shop", hints.Showing);

        var drawn = Draw(world);
        var screen = world.Input.ScreenSize;
        var dims = drawn.Select((d, i) => (d, i)).Where(x => x.d.SortOrder > BattleHud.HudJuiceSortOrder && CoversScreen(x.d.Call.Rect, screen) && x.d.Call.Color.A >= 0.3f).ToList();
        Assert.True(dims.Count > 0, $"{dialog} lays no dim over the HUD");
        var hud = drawn.Select((d, i) => (d, i)).Where(x => x.d.SortOrder <= BattleHud.HudJuiceSortOrder && Draws(x.d.Call)).ToList();
        Assert.Contains(hud, x => x.d.Call.Text == FirstTimeHints.Words("shop"));
        Assert.Contains(hud, x => x.d.Call.Text == "+1");
        Assert.Contains(hud, x => x.d.Canvas == "HudJuice");

        var (worst, light) = hud
            .Select(x => (x.d, Light: ColorContrast.Luminance(x.d.Call.Color) * x.d.Call.Color.A * dims.Where(dim => dim.i > x.i).Aggregate(1f, (left, dim) => left * (1f - dim.d.Call.Color.A))))
            .MaxBy(x => x.Light);
        Assert.True(light <= MostLightUnderADialog,
            $"under {dialog}, {worst.Call.Kind} '{worst.Call.Text}' at {worst.Call.Rect} on {worst.Canvas} shows {light:P0} of its light");
    }

    // Every canvas as the window draws them: in their order, each call tagged with its canvas.
    private static List<Drawn> Draw(World world)
    {
        var screen = world.Input.ScreenSize;
        var painter = new RecordingPainter(screen.X, screen.Y);
        var drawn = new List<Drawn>();
        foreach (var overlay in world.GetSystem<RenderRegistry>().Overlays)
        {
            if (!overlay.Visible) continue;
            var from = painter.Calls.Count;
            overlay.Draw(painter);
            var name = (overlay as Component)?.SceneObject.Name ?? overlay.GetType().Name;
            drawn.AddRange(painter.Calls.Skip(from).Select(c => new Drawn(c, overlay.SortOrder, name)));
        }
        return drawn;
    }

    private static bool Draws(PaintCall call) => call.Kind is not (PaintKind.PushClip or PaintKind.PopClip) && call.Color.A > 0.01f && call.Rect.Width > 0f;

    private static bool CoversScreen(RectF rect, System.Numerics.Vector2 screen) =>
        rect.X <= 1f && rect.Y <= 1f && rect.Right >= screen.X - 1f && rect.Bottom >= screen.Y - 1f;
}
