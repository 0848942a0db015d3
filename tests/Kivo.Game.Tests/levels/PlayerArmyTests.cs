using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.levels;

/// <summary>What the player buys with banked coins stays: it stands again in every later battle of normal play and after the next start.</summary>
public sealed class PlayerArmyTests
{
    private static TrooperType[] Standing() => TrooperManager.Instance!.Troopers.Select(t => t.type).ToArray();

    private static string SettingsOnDisk(TempFolder data)
    {
        var path = data.File(JsonFileSettingsStore.DefaultFileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    [Theory]
    [InlineData("a restart, answered yes")]
    [InlineData("a picked level")]
    [InlineData("the next level, with a trooper bought after the last building fell")]
    [InlineData("the next start of the game")]
    public void BoughtTroopersAndTheirUpgradesStandAgainBesideTheLevelsOwn(string after)
    {
        using var data = new TempFolder();
        var game = new PlayedGame(level: 1, coins: 1000, data: data);
        try
        {
            game.Host.Step(2);
            var shop = game.Host.World.FindFirst<TroopShop>()!;
            Assert.True(shop.TryBuy());
            var second = shop.TrooperPrice;
            Assert.True(second > TroopPrices.Trooper(1));
            Assert.Equal($"{second}", shop.buyPrice!.Content);
            Assert.True(shop.TryBuy());
            Assert.True(shop.TryUpgrade());
            game.Host.Step();
            TrooperType[] army = [TrooperType.Arrow, TrooperType.Stone];
            Assert.Equal(army, PlayerArmy.Load());
            // Written as it changed, not only when the game ends.
            Assert.Contains("Arrow,Stone", SettingsOnDisk(data));
            var coins = Profile.Instance.CoinAmount;
            var first = game.Gameplay;
            var level = 1;

            switch (after)
            {
                case "a restart, answered yes":
                    game.Gameplay.restartButton!.OnClick.Invoke();
                    var confirm = game.Host.World.FindFirst<RestartConfirm>()!;
                    Assert.True(confirm.IsOpen);
                    confirm.yesButton!.OnClick.Invoke();
                    break;
                case "a picked level":
                    level = 4;
                    var picker = game.Host.World.FindFirst<LevelPicker>()!;
                    picker.Open();
                    picker.Pick(level);
                    break;
                case "the next level, with a trooper bought after the last building fell":
                    level = 2;
                    game.KnockDownRow();
                    Assert.True(shop.TryBuy(), "nothing sold once the level's last building fell");
                    army = [TrooperType.Arrow, TrooperType.Stone, TrooperType.Stone];
                    coins = Profile.Instance.CoinAmount;
                    game.ContinueAtBanner();
                    break;
                case "the next start of the game":
                    game.Dispose();
                    game = new PlayedGame(level: 1, coins: coins, data: data);
                    break;
            }
            if (after != "the next start of the game")
                Assert.True(game.RunUntilBattleShown(notThis: first), "no new battle came up");
            game.Host.Step(2);

            Assert.Equal(level, game.Level.Number);
            Assert.Equal(army.Concat(LevelCatalog.Get(level).Troops), Standing());
            Assert.Equal(army, PlayerArmy.Load());
            // Nothing is charged again (zombies dying meanwhile may bank a few coins).
            Assert.InRange(Profile.Instance.CoinAmount, coins, coins + 40);
            // The price goes on from the army owned, not from an empty one.
            Assert.Equal(TroopPrices.Trooper(game.Level.Overall, army.Length), game.Host.World.FindFirst<TroopShop>()!.TrooperPrice);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Theory]
    [InlineData(10, 10, 3)] // level 2 stands three: all fit beside ten of the player's, and there is room to buy
    [InlineData(12, 12, 3)] // every place taken: nothing more is sold
    [InlineData(13, 13, 2)] // one of the level's stays out
    [InlineData(15, 15, 0)] // the army fills every place
    [InlineData(17, 15, 0)] // two of the army wait for later, still stored
    public void ThePlayersTroopersComeFirstWhenThePlacesRunShort(int owned, int armyStanding, int levelStanding)
    {
        var army = Enumerable.Repeat(TrooperType.Stone, owned).ToArray();
        using var game = new PlayedGame(level: 2, coins: 10_000, army: army);
        game.Host.Step(2);
        var level = LevelCatalog.Get(2).Troops;
        Assert.True(level.Count == 3, $"The rows of this theory count on level 2 of the shipped list standing 3 troopers of its own; its \"Troops\" column now gives {level.Count}");
        Assert.Equal(army.Take(armyStanding).Concat(level.Take(levelStanding)), Standing());
        Assert.Equal(levelStanding < level.Count, game.Log.Messages(LogLevel.Information).Any(l => l.Contains("of the level's troopers stay out")));

        var shop = game.Host.World.FindFirst<TroopShop>()!;
        var room = armyStanding + levelStanding < TrooperContent.Places;
        Assert.Equal(room, shop.TryBuy());
        // An upgrade stores the army again, with those that found no place.
        Assert.True(shop.TryUpgrade());
        var stored = PlayerArmy.Load();
        Assert.Equal(owned + (room ? 1 : 0), stored.Count);
        Assert.Equal(TrooperType.Arrow, stored[0]);
    }

    [Fact]
    public void TheDemoLeavesTheStoredArmyAloneAndFieldsOnlyItsOwnTroopers()
    {
        using var data = new TempFolder();
        TrooperType[] army = [TrooperType.Axe, TrooperType.Spear];
        using var host = new Kivo.Engine.Hosting.HeadlessHost(1f / 60f, seed: 3);
        PlatformServices.DataDirectory = data.Path;
        PlayerArmy.Save(army);
        GameStartup.Install(host.World, new Kivo.Engine.Hosting.GameLaunch(data.Path, 3, Demo: true, Headless: true));
        // Waits for the services' check on its own thread, not a number of frames (a busy machine is slow).
        Assert.True(Kivo.Game.Tests.framework.BootWait.UntilGameplayShown(host, 60 * 30, () => TrooperManager.Instance is not null && BattleLevel.Instance is not null), "the demo battle never came up");
        host.Step(2);
        Assert.NotEqual(army, Standing().Take(2));
        // The demo upgrades its troopers as it goes.
        host.RunSeconds(35f);
        Assert.Null(host.World.FindFirst<PlayerArmyRoster>());
        Assert.Null(host.World.FindFirst<TroopShop>());
        Assert.Equal(army, PlayerArmy.Load());
    }

    public static TheoryData<string, TrooperType[], string[]> StoredForms => new()
    {
        { "", [], [] },
        { "Stone,Arrow,Spear,Axe,UFO", [TrooperType.Stone, TrooperType.Arrow, TrooperType.Spear, TrooperType.Axe, TrooperType.UFO], [] },
        { " spear , AXE ,,", [TrooperType.Spear, TrooperType.Axe], [] },
        // Hand-edited: names that are no kind, and numbers (which would parse as kinds that do not exist), are left out.
        { "Stone,Dragon,7,-1,2,UFO", [TrooperType.Stone, TrooperType.UFO], ["Dragon", "7", "-1", "2"] },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void TheStoredArmyReadsKindNamesAndLeavesOutWhatNamesNoKind(string text, TrooperType[] army, string[] unreadable)
    {
        Assert.Equal(army, PlayerArmy.Parse(text, out var left));
        Assert.Equal(unreadable, left);
        Assert.Equal(army, PlayerArmy.Parse(PlayerArmy.Format(army), out _));
    }
}
