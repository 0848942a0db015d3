/*
 * Follows a purchase from the shop's call to what shows on screen: the trooper, its ring, the
 * highlight's word, the purse and the upgrade caption. Both tests start a headless game with known
 * coins, call the shop directly, step one frame and read the world. The first then runs past the
 * highlight's time to see it cleared away.
 */
using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.levels;

/// <summary>What the player sees of a purchase: the trooper in its place at once, highlighted, the purse moving; the upgrade naming what it makes.</summary>
public sealed class PurchaseVisibilityTests
{
    [Fact]
    public void ABoughtTrooperAppearsAtOnceInItsPlaceHighlightedAndThePurseMoves()
    {
        using var game = new PlayedGame(coins: 100);
        game.Host.Step(2);
        var world = game.Host.World;
        var shop = world.FindFirst<TroopShop>()!;
        var bank = world.FindFirst<CoinBank>()!;
        Assert.Equal("100", bank.text!.Content);
        var troops = TrooperManager.Instance!;
        // Taken before the purchase, because the bought trooper fills this place and the next free
        // one would then be another.
        var slot = troops.NextSlot;

        Assert.True(shop.TryBuy());
        game.Host.Step();
        var bought = troops.Troopers[^1];
        // The purse the player watches moves with the spending.
        Assert.Equal(CoinBank.Label(100 - TroopPrices.Trooper(1)), bank.text.Content);
        // In view at once, a step behind its place, not behind the camera.
        var camera = Camera.Main!;
        var screen = world.Input.ScreenSize;
        Assert.True(HudScreen.Inside(HudScreen.OnScreen(bought.SceneObject, camera), screen), "the bought trooper is not in view");
        // One frame after the sale the trooper may still be up to EnlistStep short of its place;
        // only after the highlight's time is it held to 0.01.
        Assert.InRange(Vector3.Distance(bought.Transform.Position, slot), 0f, PlayerArmyRoster.EnlistStep);
        var highlight = world.FindFirst<PurchaseHighlight>()!;
        Assert.Same(bought, highlight.Target);
        Assert.Equal("+1", highlight.Word);
        Assert.NotNull(bought.Transform.Find("PurchaseRing"));

        game.Host.RunSeconds(highlight.seconds + 0.2f);
        Assert.True(Vector3.Distance(bought.Transform.Position, slot) < 0.01f, "it never reached its place");
        Assert.Null(highlight.Target);
        Assert.Equal("", highlight.Word);
        Assert.Null(bought.Transform.Find("PurchaseRing"));
    }

    [Fact]
    public void TheUpgradeNamesWhatItMakesBeforeTheClickAndHighlightsItAfter()
    {
        // The player's troopers stand before the level's own, so this one is Troopers[0], the one
        // expected to rise from Stone to Arrow.
        using var game = new PlayedGame(coins: 500, army: [TrooperType.Stone]);
        game.Host.Step(2);
        var world = game.Host.World;
        var shop = world.FindFirst<TroopShop>()!;
        Assert.Equal("Stone thrower → Archer", shop.upgradeCaption!.Content);

        Assert.True(shop.TryUpgrade());
        game.Host.Step();
        var raised = TrooperManager.Instance!.Troopers[0];
        Assert.Equal(TrooperType.Arrow, raised.Type);
        var highlight = world.FindFirst<PurchaseHighlight>()!;
        Assert.Same(raised, highlight.Target);
        Assert.Equal("Archer!", highlight.Word);
        // The caption has moved on one kind: what the upgrade made is now its left side.
        Assert.Equal("Archer → Spear thrower", shop.upgradeCaption.Content);
    }
}
