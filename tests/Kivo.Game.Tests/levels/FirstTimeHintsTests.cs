/*
 * Plays short headless games and checks which goal line and hint stand after each thing the player
 * does. A test builds a PlayedGame, steps it so the hints can update, then reads FirstTimeHints
 * and uses the HUD's buttons through Player. What has been hinted is kept by FirstTimeHintStore in
 * the settings, and coins come from Profile.Instance, which tests write after the game is built.
 * Steps between an action and its check matter, because the hints follow the player's acts as the
 * game runs.
 */
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.levels;

/// <summary>A new player's goal line and hints: one at a time, each until used, once per profile, none for a returning player or where nobody asked.</summary>
public sealed class FirstTimeHintsTests
{
    /// <summary>
    /// Only for games built with hints on: without them the component does not exist and this gives
    /// null.
    /// </summary>
    private static FirstTimeHints Hints(PlayedGame game) => game.Host.World.FindFirst<FirstTimeHints>()!;

    /// <summary>
    /// Finds the skill buttons by object name, so a renamed button throws here, and two of the same
    /// name throw in ToDictionary.
    /// </summary>
    private static PlayerHud.Parts Player(PlayedGame game)
    {
        var world = game.Host.World;
        var skills = world.FindAll<SkillButton>().ToDictionary(s => s.SceneObject.Name);
        return new PlayerHud.Parts(world.FindFirst<TroopShop>()!, skills["DamageButton"], skills["CatapultSkill"], skills["SmiteSkill"], world.FindFirst<HudMessage>()!);
    }

    [Fact]
    public void ANewPlayerIsToldTheGoalAndThenOneHintAtATimeEachUntilItIsUsed()
    {
        using var game = new PlayedGame(hints: true);
        game.Host.Step(2);
        var hints = Hints(game);
        var player = Player(game);
        Assert.True(hints.GoalShown);
        Assert.Equal("meteor", hints.Showing);
        Assert.Contains("Meteor (key 3)", hints.hintText!.Content);
        Assert.True(player.Meteor.button!.Pulse > 0f, "the hinted button does not pulse");
        // The hint stands over its button, on the screen.
        var (plate, button) = (hints.hintPlate!.RectTransform.GetScreenRect(), player.Meteor.button.RectTransform.GetScreenRect());
        // Screen Y grows downwards, so a plate above its button has a Bottom no greater than the
        // button's Y.
        Assert.True(plate.Bottom <= button.Y && plate.X >= 0f && plate.Right <= game.Host.World.Input.ScreenSize.X, $"hint {plate} over button {button}");

        Assert.True(player.Meteor.Use());
        game.Host.Step(2);
        Assert.Equal("", hints.Showing); // no coins for a trooper yet
        Assert.Equal(0f, player.Meteor.button.Pulse);
        // The goal stays until it has been up a while.
        Assert.True(hints.GoalShown);
        // The goal has already been up for a few steps, so a further full goalSeconds takes it
        // past its time.
        game.Host.RunSeconds(hints.goalSeconds);
        Assert.False(hints.GoalShown);

        // Coins are what the shop hint was waiting for; it comes without any other act of the
        // player.
        Profile.Instance.CoinAmount = 100;
        game.Host.Step(2);
        Assert.Equal("shop", hints.Showing);
        Assert.True(player.Shop.TryBuy());
        game.Host.Step(2);
        // Only the shop hint's going is checked, since which hint may follow is left to the steps
        // below.
        Assert.NotEqual("shop", hints.Showing);

        // The smite hint is awaited only once there is a zombie on the field.
        GameHelper.Instance!.SpawnZombie01();
        Assert.True(game.Host.RunUntil(() => hints.Showing == "smite", 60 * 5), $"no smite hint, showing '{hints.Showing}'");
        Assert.True(player.Smite.Use());
        Assert.True(game.Host.RunUntil(() => hints.Showing == "catapult", 60 * 5), $"no catapult hint, showing '{hints.Showing}'");
        Assert.True(player.Catapult.Use());
        game.Host.Step(2);
        Assert.Equal("", hints.Showing);
        // The setting holds the entries joined by commas in the order of All, so a missing entry
        // or another order fails.
        Assert.Equal(string.Join(',', FirstTimeHintStore.All), PlatformServices.Settings.GetString(FirstTimeHintStore.KEY, ""));
    }

    [Fact]
    public void EachHintComesOncePerProfileAndTheNextStartGoesOnFromWhereItStopped()
    {
        // Both games share this folder. The first is disposed at the end of its block, before the
        // second opens the same data, and the folder goes last.
        using var data = new TempFolder();
        using (var first = new PlayedGame(data: data, hints: true))
        {
            first.Host.Step(2);
            Assert.True(Player(first).Meteor.Use());
            // Half a second more than the goal's time, so the goal counts as finished before this
            // game closes.
            first.Host.RunSeconds(Hints(first).goalSeconds + 0.5f);
            Assert.False(Hints(first).GoalShown);
        }
        // Coins at the start of a fresh profile mark a returning player, who sees no hints. Here
        // the first game's progress is stored, so the 100 coins bring the shop hint instead.
        using var again = new PlayedGame(data: data, coins: 100, hints: true);
        again.Host.Step(2);
        Assert.False(Hints(again).GoalShown);
        Assert.Equal("shop", Hints(again).Showing);
    }

    [Theory]
    [InlineData("smite")]
    [InlineData("catapult")]
    [InlineData("shop")]
    public void WhatThePlayerDidBeforeItsHintCameIsNeverHintedAfterwards(string doneAhead)
    {
        using var game = new PlayedGame(hints: true);
        game.Host.Step(2);
        var hints = Hints(game);
        var player = Player(game);
        Assert.Equal("meteor", hints.Showing);
        // Found by the player while the first hint still stands: a key press, the first coins spent.
        GameHelper.Instance!.SpawnZombie01();
        // The zombie gets its steps before a skill is tried, while the meteor hint still stands.
        game.Host.Step(2);
        Profile.Instance.CoinAmount = 100;
        Assert.True(doneAhead switch
        {
            "smite" => player.Smite.Use(),
            "catapult" => player.Catapult.Use(),
            _ => player.Shop.TryBuy(),
        }, $"could not use {doneAhead}");

        // Then the player follows every hint that comes, until none is left.
        var seen = new List<string>();
        // The condition also plays: at each check it notes the hint, refills the coins, keeps a
        // zombie on the field and uses what is hinted.
        Assert.True(game.Host.RunUntil(() =>
        {
            var hint = hints.Showing;
            // A hint is added only when it differs from the last one noted, so meteor, meteor,
            // shop gives two entries, while a hint that came back after another would be listed
            // twice.
            if (hint.Length > 0 && (seen.Count == 0 || seen[^1] != hint)) seen.Add(hint);
            Profile.Instance.CoinAmount = 100;
            if (ZombieManager.Instance!.zombies.Count == 0) GameHelper.Instance!.SpawnZombie01();
            // A use that is refused is ignored, and the next check tries again while the hint
            // stands.
            _ = hint switch
            {
                "meteor" => player.Meteor.Use(),
                "shop" => player.Shop.TryBuy(),
                "smite" => player.Smite.Use(),
                "catapult" => player.Catapult.Use(),
                _ => false,
            };
            // The first entry of All is skipped because it never comes up as a hint in Showing;
            // the rest must all be stored as done.
            return FirstTimeHintStore.Done().IsSupersetOf(FirstTimeHintStore.All.Skip(1));
        }, 60 * 60), $"hints left undone; seen: {string.Join(", ", seen)}");
        Assert.DoesNotContain(doneAhead, seen);
        // Compares the order too: the hints come as All lists them, without the one done ahead and
        // without repeats.
        Assert.Equal(FirstTimeHintStore.All.Skip(1).Where(h => h != doneAhead), seen);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("a later level")]
    [InlineData("an army")]
    public void APlayerWhoPlayedBeforeTheHintsSeesNone(string played)
    {
        // Each case changes one thing in a new profile, so each sign of earlier play has to be
        // enough alone.
        using var game = played switch
        {
            "coins" => new PlayedGame(coins: 30, hints: true),
            "a later level" => new PlayedGame(level: 3, hints: true),
            _ => new PlayedGame(army: [TrooperType.Stone], hints: true),
        };
        game.Host.RunSeconds(1f);
        Assert.False(Hints(game).GoalShown);
        Assert.Equal("", Hints(game).Showing);
        Assert.False(Hints(game).hintPlate!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutTheLaunchAskingThereAreNoHints()
    {
        using var game = new PlayedGame();
        game.Host.Step(2);
        // Inactive objects are searched too, so a hidden component would fail the test.
        Assert.Null(game.Host.World.FindFirst<FirstTimeHints>(includeInactive: true));
    }

    [Fact]
    public void TheNextBuildingIsAnnouncedAsItComesIn()
    {
        using var game = new PlayedGame(level: 1);
        var announcement = game.Host.World.FindFirst<ArrivalAnnouncement>(includeInactive: true)!;
        Assert.Equal("", announcement.Shown);
        game.KnockDownShown();
        // The next building is in only when the break after the fall is over.
        Assert.True(game.Host.RunUntil(() => !BreakCoordinator.Instance!.InBreak, 60 * 20));
        game.Host.Step(2);
        Assert.Equal(ArrivalAnnouncement.Title(2, 3), announcement.Shown);
        // Buildings counts from zero, so index 1 is the second building, the one Title(2, 3)
        // announces.
        Assert.Equal("The " + LevelCatalog.Get(1).Buildings[1].ToString().ToLowerInvariant(), announcement.detail!.Content);
        Assert.Equal(LevelProgressLine.Line(1, 2, 3), game.Host.World.FindFirst<LevelProgressLine>()!.text!.Content);
        game.Host.RunSeconds(announcement.seconds + 0.2f);
        Assert.Equal("", announcement.Shown);
    }
}
