/*
 * Plays whole battles on a headless PlayedGame and checks what the player's actions change. A test
 * starts a game at a chosen level, round, purse or army, steps it so the scene is set up, then
 * invokes the same buttons or shop calls the player's HUD uses. Results are read from shared
 * state: Gameplay.Instance, TrooperManager.Instance, Profile.Instance and LevelProgress. When a
 * battle is replaced, the old Gameplay is kept in a variable, so that the wait for the new one
 * cannot be satisfied by the old.
 */
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.levels;

/// <summary>Normal play: each level plays its own battle, the player's buttons cost coins, and a level's end moves the game on.</summary>
public sealed class LevelPlayTests
{
    /// <summary>
    /// Reads the kind from the scene object's name, so a building whose object is not named after a
    /// BuildingKind makes this throw.
    /// </summary>
    private static BuildingKind Kind(Building b) => Enum.Parse<BuildingKind>(b.SceneObject.Name);

    [Fact]
    public void TwoLevelsStandDifferentBuildingsAndStartTheirEconomyAtTheirOwnLevel()
    {
        var seen = new List<(BuildingKind[] Row, int Economy, int Troops)>();
        foreach (var level in new[] { 1, 4 })
        {
            // The game is disposed at the end of each pass, before the next level starts, because
            // the managers are reached through static instances. What the comparison needs is
            // copied into the list first.
            using var game = new PlayedGame(level);
            game.Host.Step(2);
            var info = LevelCatalog.Get(level);
            var income = game.Host.World.FindFirst<ZombieLevelIncome>()!;
            Assert.Equal(info.Buildings, game.Gameplay.buildings.Select(Kind));
            Assert.True(income.driven);
            Assert.Equal(info.EconomyStart, income.Level);
            Assert.Equal(info.Troops, TrooperManager.Instance!.Troopers.Select(t => t.type));
            Assert.Equal(info.SkyHorizon, game.Gameplay.camera!.BackgroundColor);
            seen.Add((game.Gameplay.buildings.Select(Kind).ToArray(), income.Level, TrooperManager.Instance.Troopers.Count));
        }
        // The rows are arrays, and the assertion compares them element by element.
        Assert.NotEqual(seen[0].Row, seen[1].Row);
        Assert.NotEqual(seen[0].Economy, seen[1].Economy);
    }

    [Fact]
    public void ZombiesComeByThemselvesTheDeveloperPanelsWaitForTabAndThePlayerHasButtons()
    {
        using var game = new PlayedGame();
        var world = game.Host.World;
        // The panel starts inactive, so the search has to include inactive objects to find it.
        var panel = world.FindFirst<TestUI>(includeInactive: true)!;
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.NotNull(world.FindFirst<TroopShop>());
        // One skill button for each the player's HUD hands out (meteor, catapult, smite today).
        var skills = typeof(PlayerHud.Parts).GetProperties().Count(p => p.PropertyType == typeof(SkillButton));
        var built = world.FindAll<SkillButton>().Count();
        Assert.True(skills == built, $"PlayerHud.Parts lists {skills} skill buttons but the battle has {built}: a skill button was added without its part (or the reverse)");
        Assert.NotNull(world.FindFirst<LevelPicker>());

        // Twelve seconds pass without any input, so the zombies found afterwards were not called
        // by a key or button.
        game.Host.RunSeconds(12f);
        Assert.NotEmpty(ZombieManager.Instance!.zombies);
        game.Host.Input.Press(DebugPanelToggle.ToggleKey);
        game.Host.Step();
        Assert.True(panel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Prices are computed by TroopPrices and not written out, so the cases follow a change of
    /// price. One coin short and the exact price sit side by side to pin the boundary. In refused
    /// cases the price is not used, as the purse is expected to stay as it was.
    /// </summary>
    public static TheoryData<string, int, int, TrooperType[], string?> Purchases => new()
    {
        // what, coins banked, price, the player's stored army, why refused (null: bought)
        { "buy", 0, TroopPrices.Trooper(1), [], $"Needs {TroopPrices.Trooper(1)} coins; you have 0" },
        { "buy", TroopPrices.Trooper(1) - 1, TroopPrices.Trooper(1), [], $"Needs {TroopPrices.Trooper(1)} coins" },
        { "buy", TroopPrices.Trooper(1), TroopPrices.Trooper(1), [], null },
        { "buy", TroopPrices.Trooper(1, owned: 2), TroopPrices.Trooper(1, owned: 2), [TrooperType.Stone, TrooperType.Arrow], null },
        { "upgrade", TroopPrices.Upgrade(1, TrooperType.Stone) - 1, TroopPrices.Upgrade(1, TrooperType.Stone), [TrooperType.Stone], $"Needs {TroopPrices.Upgrade(1, TrooperType.Stone)} coins" },
        { "upgrade", TroopPrices.Upgrade(1, TrooperType.Stone) + 5, TroopPrices.Upgrade(1, TrooperType.Stone), [TrooperType.Stone], null },
        // The weakest of the player's own, priced by the ranks the army already holds.
        { "upgrade", 500, TroopPrices.Upgrade(1, TrooperType.Arrow, ranksOwned: 3), [TrooperType.Spear, TrooperType.Arrow], null },
        // The level's troopers are the level's: with none of the player's own there is nothing to raise.
        { "upgrade", 500, 0, [], TroopShop.NoneToUpgradeMessage },
        { "upgrade", 500, 0, [TrooperType.UFO], TroopShop.TopRankMessage },
        // The army is limited to what the formation holds on screen, and the shop says so.
        { "buy", 10_000, 0, Enumerable.Repeat(TrooperType.Stone, TrooperContent.Places).ToArray(), $"Army full: the field holds {TrooperContent.Places} troopers" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void APurchaseCostsItsPriceAndOneTheCoinsDoNotReachIsRefusedWithNothingSpent(string what, int coins, int price, TrooperType[] army, string? refused)
    {
        using var game = new PlayedGame(coins: coins, army: army);
        game.Host.Step(2);
        var shop = game.Host.World.FindFirst<TroopShop>()!;
        var troops = TrooperManager.Instance!;
        // Copies the types before the purchase, since an upgrade changes the type of a trooper
        // already standing in the field.
        var before = troops.Troopers.Select(t => t.type).ToList();
        // The player's army stands first, the level's troopers after it (while places last).
        Assert.Equal(army.Concat(LevelCatalog.Get(1).Troops).Take(TrooperContent.Places), before);
        var done = what == "buy" ? shop.TryBuy() : shop.TryUpgrade();
        game.Host.Step();
        Assert.Equal(refused is null, done);
        // For the upgrade case that starts with five coins more than the price, exactly five must
        // remain.
        Assert.Equal(done ? coins - price : coins, Profile.Instance.CoinAmount);
        var message = game.Host.World.FindFirst<HudMessage>()!;
        // Loads the army from storage again, so the checks cover what the next battle will start
        // with and not just the troopers in the field.
        var stored = PlayerArmy.Load();
        if (done)
        {
            Assert.Equal("", message.Shown);
            if (what == "buy")
            {
                Assert.Equal(before.Count + 1, troops.Troopers.Count);
                // A bought trooper is a Stone one and is stored behind those already owned, which
                // leaves their order alone.
                Assert.Equal(army.Append(TrooperType.Stone), stored);
            }
            else
            {
                // The weakest is the lowest enum value, and the first of equals. For Spear and
                // Arrow that is Arrow at index 1. The index fits both the stored army and the
                // field, because the player's own troopers stand first.
                var weakest = Array.IndexOf(army, army.Min());
                Assert.Equal(army[weakest] + 1, troops.Troopers[weakest].type);
                Assert.Equal(army.Select((k, i) => i == weakest ? k + 1 : k), stored);
                // The level's own troopers behind the army must not be raised or moved.
                Assert.Equal(before.Skip(army.Length), troops.Troopers.Skip(army.Length).Select(t => t.type));
            }
        }
        else
        {
            Assert.Equal(before, troops.Troopers.Select(t => t.type));
            // The expected text may be just a part of the message, so some cases leave out how
            // many coins the player has.
            Assert.Contains(refused!, message.Shown);
            Assert.Equal(army, stored);
        }
    }

    [Fact]
    public void PricesRiseWithTheLevelAndTheRoundAndShowOnTheButtons()
    {
        Assert.True(TroopPrices.Trooper(2) > TroopPrices.Trooper(1));
        Assert.True(TroopPrices.Upgrade(2, TrooperType.Stone) > TroopPrices.Upgrade(1, TrooperType.Stone));
        Assert.True(TroopPrices.Upgrade(1, TrooperType.Axe) > TroopPrices.Upgrade(1, TrooperType.Stone));
        // The army stays from battle to battle, so what the player owns raises the next price too.
        Assert.True(TroopPrices.Trooper(1, owned: 1) > TroopPrices.Trooper(1));
        Assert.True(TroopPrices.Upgrade(1, TrooperType.Stone, ranksOwned: 1) > TroopPrices.Upgrade(1, TrooperType.Stone));
        using var game = new PlayedGame(level: 3, round: 1);
        game.Host.Step(2);
        var shop = game.Host.World.FindFirst<TroopShop>()!;
        // Level 3 in round 1 comes after one full pass of the list: with 12 levels that makes 15.
        // Prices are taken from this overall number and not from the 3.
        var overall = LevelCatalog.Count + 3;
        Assert.Equal(overall, game.Level.Overall);
        Assert.Equal(TroopPrices.Trooper(overall), shop.TrooperPrice);
        Assert.Equal($"{TroopPrices.Trooper(overall)}", shop.buyPrice!.Content);
    }

    [Theory]
    [InlineData("No")]
    [InlineData("a click beside the panel")]
    [InlineData("Restart")]
    public void RestartAsksFirstAndOnlyTheRestartAnswerRebuildsTheBattle(string answer)
    {
        using var game = new PlayedGame();
        game.Host.Step(2);
        var first = game.Gameplay;
        // Damages the building first, so that a rebuilt battle can be told from the old one by its
        // health.
        first.Building!.Damage();
        var health = first.Building.health;
        var confirm = game.Host.World.FindFirst<RestartConfirm>()!;
        first.restartButton!.OnClick.Invoke();
        // Thirty steps with the question open show that asking does not restart anything by
        // itself.
        game.Host.Step(30);
        Assert.True(confirm.IsOpen);
        Assert.Same(first, Gameplay.Instance);
        Assert.Contains(confirm.GetComponentsInChildren<Text>(), t => t.Content == RestartConfirmContent.Question);

        // The click beside the panel takes the last branch and presses the blocker.
        var button = answer switch { "No" => confirm.noButton!, "Restart" => confirm.yesButton!, _ => confirm.blocker! };
        button.OnClick.Invoke();
        // No step lies between the press and this check, so the panel must close within the click
        // itself.
        Assert.False(confirm.IsOpen);
        if (answer == "Restart")
        {
            Assert.True(game.RunUntilBattleShown(notThis: first), "the battle was not rebuilt");
            // The damage done above is gone: a building in the new battle starts at 4.
            Assert.Equal(4, game.Gameplay.Building!.health);
            return;
        }
        // Leaves a wrongly triggered restart time to show before the battle is checked to be the
        // same.
        game.Host.Step(30);
        Assert.Same(first, Gameplay.Instance);
        Assert.Equal(health, first.Building.health);
    }

    [Fact]
    public void TheMeteorButtonCoolsDownBetweenMeteors()
    {
        using var game = new PlayedGame();
        game.Host.Step(2);
        var meteor = game.Gameplay.damageButton!.SceneObject.GetComponent<SkillButton>()!;
        game.Gameplay.damageButton.OnClick.Invoke();
        // The gun index shows whether a press counted. It is 1 after the first press, stays 1 when
        // pressed during the cooldown, and becomes 0 with the next accepted press.
        Assert.Equal(1, game.Gameplay.gunIndex);
        Assert.False(meteor.Ready);
        game.Gameplay.damageButton.OnClick.Invoke();
        Assert.Equal(1, game.Gameplay.gunIndex);
        // The extra tenth of a second puts the next press clearly past the end of the cooldown.
        game.Host.RunSeconds(PlayerHud.MeteorCooldown + 0.1f);
        game.Gameplay.damageButton.OnClick.Invoke();
        Assert.Equal(0, game.Gameplay.gunIndex);
    }

    [Fact]
    public void TheLastBuildingsFallShowsTheBannerThenMovesTheLevelOnAndLoadsTheNextOne()
    {
        using var game = new PlayedGame(level: 1);
        var first = game.Gameplay;
        var bank = game.Host.World.FindFirst<CoinBank>()!;
        // Sets the banked coins directly, so the result on the banner is known.
        bank.bankedThisBattle = 37;
        game.KnockDownRow();
        var banner = game.Host.World.FindFirst<LevelCompleteBanner>()!;
        Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 5));
        // The banner alone does not move the profile on; the level is still 1 until Continue is
        // pressed.
        Assert.Equal(1, Profile.Instance.Level);
        Assert.Equal("37 coins banked, a new best!", banner.coins!.Content);
        Assert.StartsWith("Next: 2. ", banner.next!.Content);
        // Coins still landing after the banner do not change the result it showed.
        bank.bankedThisBattle = 60;
        banner.continueButton!.OnClick.Invoke();

        Assert.True(game.RunUntilBattleShown(notThis: first), "the next level never loaded");
        Assert.False(first.IsAlive);
        Assert.Equal(2, Profile.Instance.Level);
        Assert.Equal(2, game.Level.Number);
        Assert.Equal(LevelCatalog.Get(2).Buildings, game.Gameplay.buildings.Select(Kind));
        // The best is the 37 shown on the banner and not the 60 set afterwards, so the result is
        // fixed by the time the banner appears.
        Assert.Equal(37, LevelProgress.Best(1));
        Assert.Equal(0, LevelProgress.Round);
        // Either state is accepted: the save may still be waiting or may already have been
        // written.
        Assert.True(Profile.Instance.SavePending || File.Exists(Profile.SavePath));
    }

    [Fact]
    public void AfterTheLastLevelTheFirstComesAgainWithTheEconomyOneStepHarder()
    {
        var last = LevelCatalog.Count;
        using var game = new PlayedGame(level: last);
        var first = game.Gameplay;
        game.KnockDownRow();
        var banner = game.Host.World.FindFirst<LevelCompleteBanner>()!;
        Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 5));
        Assert.EndsWith("one step harder", banner.next!.Content);
        // Nobody presses: the banner waits, and the battle behind it with it.
        game.Host.RunSeconds(20f);
        Assert.True(banner.Showing);
        // The banner holds the pause under the DIALOG key. It has to be released on continuing, or
        // the next battle would stand still, which is checked after the load.
        Assert.True(GamePause.IsHeldBy(GamePause.DIALOG));
        Assert.Same(first, game.Gameplay);
        banner.continueButton!.OnClick.Invoke();
        Assert.True(game.RunUntilBattleShown(notThis: first));
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1, Profile.Instance.Level);
        Assert.Equal(1, LevelProgress.Round);
        game.Host.Step(2);
        // The first level returns with its own economy start plus one step for the one round
        // completed.
        Assert.Equal(LevelCatalog.Get(1).EconomyStart + LevelProgress.EconomyStepPerRound, game.Host.World.FindFirst<ZombieLevelIncome>()!.Level);
    }
}
