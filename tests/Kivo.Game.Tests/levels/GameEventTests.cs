/*
 * Plays headless games and checks the analytics lines they leave in cloud-events.jsonl in the
 * game's data folder, one JSON object to a line. CloudEvents parses the whole file anew at each
 * call, so a test sees what has been written up to then, and Single narrows that to the one event
 * of a name. Parameters are strings, so expected numbers are formatted, or read ones parsed, in
 * the invariant culture. The long test finishes the session through GameStartup before it reads,
 * because it also checks the session's end.
 */
using System.Globalization;
using System.Text.Json;

namespace Kivo.Game.Tests.levels;

/// <summary>The game's own analytics events, read back from the cloud file a played game writes.</summary>
public sealed class GameEventTests
{
    private sealed record Logged(DateTime Time, string Name, Dictionary<string, string> Parameters);

    /// <summary>
    /// Throws when the file is missing or a line is not valid JSON, so a broken log fails the test
    /// rather than giving fewer events.
    /// </summary>
    private static List<Logged> CloudEvents(PlayedGame game)
    {
        var path = AnalyticsLogFile.PathIn(game.Data.Path, "cloud-events.jsonl");
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // A line without parameters gives an empty dictionary. GetString throws on a JSON
            // number or boolean, so each value must be written as a string.
            var parameters = root.TryGetProperty("parameters", out var p)
                ? p.EnumerateObject().ToDictionary(o => o.Name, o => o.Value.GetString()!)
                : new Dictionary<string, string>();
            return new Logged(root.GetProperty("time").GetDateTime(), root.GetProperty("name").GetString()!, parameters);
        }).ToList();
    }

    /// <summary>
    /// Fails when the event is missing and also when it was logged twice.
    /// </summary>
    private static Logged Single(PlayedGame game, string name) => Assert.Single(CloudEvents(game), e => e.Name == name);

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    [Fact]
    public void APlayedLevelLogsItsSessionTheRemoteValuesItsStartItsPurchasesSkillsAndItsEnd()
    {
        // Enough coins that the purchase below is not refused.
        using var game = new PlayedGame(level: 2, coins: 10_000);
        var world = game.Host.World;
        game.Host.Step(2);
        Assert.True(world.FindFirst<TroopShop>()!.TryBuy());
        var price = TroopPrices.Trooper(2);
        var catapult = world.FindAll<SkillButton>().Single(s => s.SceneObject.Name == "CatapultSkill");
        Assert.True(catapult.Use());
        Assert.False(catapult.Use()); // cooling down: nothing used, nothing logged
        // Ten seconds of play set the lower bound for the level's logged seconds below.
        game.Host.RunSeconds(10f);
        game.KnockDownRow();
        var banner = world.FindFirst<LevelCompleteBanner>()!;
        Assert.True(game.Host.RunUntil(() => banner.Showing, 60 * 5));
        // Read while the banner is up, since Continue leaves this level.
        var shown = banner.ShownCoins!.Value.ToString(CultureInfo.InvariantCulture);
        // Kept so that the wait below can tell the next battle from this one.
        var first = game.Gameplay;
        banner.Continue();
        Assert.True(game.RunUntilBattleShown(notThis: first), "the next level never loaded");
        game.Host.Step(2);
        // Ends the session, so the end event is in the file before it is read; null is the result
        // expected here.
        Assert.Null(new GameStartup().Finish(world));

        var events = CloudEvents(game);
        Assert.Equal("play", Single(game, GameEvents.SESSION_START).Parameters[GameEvents.MODE]);
        // Takes the first such event, so a later one does not fail the test.
        var remote = events.First(e => e.Name == GameEvents.REMOTE_CONFIG).Parameters;
        Assert.Equal(("60", "5", "false"), (remote["interstitial_capping_time"], remote["reward_multiplier"], remote["interstitial_as_rewarded_video"]));
        var starts = events.Where(e => e.Name == GameEvents.LEVEL_START).ToList();
        // Two starts in file order: the level played, then the one Continue loaded.
        Assert.Equal(["2", "3"], starts.Select(e => e.Parameters[GameEvents.LEVEL]));
        Assert.Equal("0", starts[0].Parameters[GameEvents.ROUND]);

        var purchase = Single(game, GameEvents.PURCHASE).Parameters;
        Assert.Equal((GameEvents.PURCHASE_TROOPER, price.ToString(CultureInfo.InvariantCulture), "2"), (purchase[GameEvents.KIND], purchase[GameEvents.PRICE], purchase[GameEvents.LEVEL]));
        Assert.Equal("CatapultSkill", Single(game, GameEvents.SKILL_USED).Parameters[GameEvents.SKILL]);

        var complete = Single(game, GameEvents.LEVEL_COMPLETE).Parameters;
        // The coins the banner showed, which the level's best is judged by.
        Assert.Equal(("2", "0", shown), (complete[GameEvents.LEVEL], complete[GameEvents.ROUND], complete[GameEvents.COINS]));
        Assert.Equal(LevelCatalog.Get(2).Buildings.Count.ToString(CultureInfo.InvariantCulture), complete[GameEvents.BUILDINGS]);
        // No less than the ten seconds run above; the upper bound leaves room for the fall and the
        // wait for the banner.
        Assert.InRange(Number(complete[GameEvents.SECONDS]), 10, 120);

        // A headless run stamps its events on the game's clock: the level took as long in the
        // file's times as it did in game seconds, however fast the machine ran it.
        var session = Single(game, GameEvents.SESSION_START);
        var end = Single(game, GameEvents.SESSION_END);
        // Compared to two decimals with the clock of the same world that was just finished.
        Assert.Equal(world.Clock.RealTime, Number(end.Parameters[GameEvents.SECONDS]), 2);
        Assert.InRange((end.Time - session.Time).TotalSeconds, world.Clock.RealTime - 0.1, world.Clock.RealTime + 0.1);
    }

    [Fact]
    public void ARefusedPurchaseLogsNothing()
    {
        // With no coins the shop must refuse, and the log is then searched for a purchase.
        using var game = new PlayedGame(coins: 0);
        game.Host.Step(2);
        Assert.False(game.Host.World.FindFirst<TroopShop>()!.TryBuy());
        Assert.DoesNotContain(CloudEvents(game), e => e.Name == GameEvents.PURCHASE);
    }

    [Fact]
    public void TheRatingPromptAndTheRewardedOfferAreLoggedWhenTheyComeOnScreen()
    {
        using var game = new PlayedGame();
        // Brings the play count to the number at which a rating is asked for, before the building
        // falls.
        Profile.Instance.PlayCount = Config.Instance.GamesForRating;
        // Gives the battle banked coins without having to earn them.
        game.Host.World.FindFirst<CoinBank>()!.bankedThisBattle = 20;
        game.KnockDownShown();
        // Reads the file again at each check, so the wait ends on the logged line and not on the
        // prompt's own state.
        Assert.True(game.Host.RunUntil(() => CloudEvents(game).Any(e => e.Name == GameEvents.RATING_PROMPT_SHOWN), 60 * 20), "the rating prompt was not logged");
        // The offer is not up yet, so inactive objects have to be searched.
        var offer = game.Host.World.FindFirst<RewardedOffer>(includeInactive: true)!;
        Assert.True(game.Host.RunUntil(() => offer.Offered, 60 * 30), "the offer never came");
        // One more step after the offer turns up, so its event can be written before the file is
        // read.
        game.Host.Step();
        Assert.Equal(RewardedOffer.PLACE, Single(game, GameEvents.REWARDED_OFFER_SHOWN).Parameters[GameEvents.PLACE]);
    }
}
