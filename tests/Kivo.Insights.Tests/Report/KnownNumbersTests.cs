/*
 * Runs the report over both fixture players and compares its data, HTML and console output with
 * fixed numbers. The run is made in a field initializer, and xUnit makes a new instance for each
 * test, so every test has its own run, which Dispose ends. Most tests read the page's JSON through
 * Data, and Ints picks named numbers in the order asked, so a whole funnel is compared as one
 * array.
 */
using System.Text.Json;
using Kivo.Insights.Tests.Support;

namespace Kivo.Insights.Tests.Report;

/// <summary>
/// The two fixture players (their story and numbers are in Fixtures/README.md): what the page
/// says must be what was counted by hand.
/// </summary>
public sealed class KnownNumbersTests : IDisposable
{
    private readonly ReportRun run = ReportRun.Of(ReportRun.Fixture("player-a"), ReportRun.Fixture("player-b"));

    public void Dispose() => run.Dispose();

    private JsonElement Data => run.Data;

    /// <summary>
    /// GetProperty throws on a name that is not there, so a renamed field fails the test instead of
    /// passing as zero.
    /// </summary>
    private static int[] Ints(JsonElement e, params string[] names) => names.Select(n => e.GetProperty(n).GetInt32()).ToArray();

    [Fact]
    public void TheRunWritesThePageAndSaysWhatItRead()
    {
        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Error);
        Assert.Contains("129 events of 2 player(s), 14 charts", run.Output);
        Assert.Equal(129, Data.GetProperty("events").GetInt32());
        Assert.Equal(2, Data.GetProperty("players").GetInt32());
        // Every event is in all three sinks, and none was taken for two.
        foreach (var sink in Data.GetProperty("sinks").EnumerateArray())
            Assert.Equal((129, 0), (sink.GetProperty("events").GetInt32(), sink.GetProperty("missing").GetInt32()));
        Assert.Equal(0, Data.GetProperty("problems").GetProperty("total").GetInt32());
    }

    [Fact]
    public void SessionsAndPlayTimeCountTheCrashedSessionUntilItsLastEvent()
    {
        var s = Data.GetProperty("sessions");
        Assert.Equal([3, 1, 0], Ints(s, "count", "withoutEnd", "withoutStart"));
        // Both days together: 1800 s on the first and 2100 s on the second.
        Assert.Equal(3900, s.GetProperty("playSeconds").GetDouble(), 3);
        var days = s.GetProperty("days").EnumerateArray().Select(d => (d.GetProperty("date").GetString(), d.GetProperty("sessions").GetInt32(), d.GetProperty("playSeconds").GetDouble())).ToArray();
        Assert.Equal([("2026-03-01", 1, 1800.0), ("2026-03-02", 2, 2100.0)], days);
    }

    [Fact]
    public void TheAdvertFunnelsHaveTheirStepsAndTheirSideOutcomes()
    {
        // The outcomes add up: of 20 requests 14 were ready, 1 was stateAvailable, 2 failed to
        // load and 3 were not ready; of the 14 ready, 12 were shown and 2 failed to show.
        Assert.Equal([20, 14, 12, 3, 1, 2, 3, 2],
            Ints(Data.GetProperty("interstitials"), "requested", "ready", "shown", "clicked", "stateAvailable", "loadFailed", "notReady", "showFailed"));
        // The 12 clicks split into 9 shown, 2 not available and 1 that failed to show.
        Assert.Equal([14, 12, 9, 8, 2, 1, 1, 1, 0],
            Ints(Data.GetProperty("rewarded"), "offered", "clicked", "shown", "watched", "notAvailable", "showFailed", "standInShown", "standInWatched", "standInFailed"));
    }

    [Fact]
    public void AdvertsPerHourArePerPlayersPlayTimeAgainstTheCappingTime()
    {
        var a = Data.GetProperty("adverts");
        Assert.Equal(60, a.GetProperty("cappingSeconds").GetDouble());
        // One advert per 60 s of capping time allows 3600 / 60 = 60 an hour.
        Assert.Equal(60, a.GetProperty("capPerHour").GetDouble());
        var players = a.GetProperty("players").EnumerateArray().Select(p =>
            (p.GetProperty("label").GetString(), Math.Round(p.GetProperty("interstitialsPerHour").GetDouble(), 3), Math.Round(p.GetProperty("rewardedPerHour").GetDouble(), 3))).ToArray();
        // Player 1 has 9 interstitials and 5 rewarded videos in 3000 s, player 2 has 3 and 3 in
        // 900 s. The rewarded videos make 8, so the rate counts those watched, not the 9 shown.
        Assert.Equal([("player 1", 10.8, 6.0), ("player 2", 12.0, 12.0)], players);
        // The overall rate is all adverts over all play time, about 11.08, not the mean of the two
        // players' rates, which would be 11.4.
        Assert.Equal(12 / (3900 / 3600.0), a.GetProperty("interstitialsPerHour").GetDouble(), 6);

        var gaps = a.GetProperty("gaps");
        // Twelve shows in three sessions leave 12 - 3 = 9 gaps: the time from one session to the
        // next is not a gap.
        Assert.Equal(9, gaps.GetProperty("count").GetInt32());
        Assert.Equal(300, gaps.GetProperty("medianSeconds").GetDouble(), 6);
        Assert.Equal(60, gaps.GetProperty("shortestSeconds").GetDouble(), 6);
        // The bins must add up to the count, so no gap may fall outside them.
        Assert.Equal(9, gaps.GetProperty("bins").EnumerateArray().Sum(b => b.GetInt32()));
        // [300, 315): three gaps of 300 s and one of 300.5 s.
        Assert.Equal(4, gaps.GetProperty("bins")[20].GetInt32());
    }

    [Fact]
    public void TheLevelFunnelShowsWhereEachPlayerStopped()
    {
        var l = Data.GetProperty("levels");
        // A level nobody completed has JSON null for its median and mean, and GetDouble throws on
        // null, so the kind is checked first.
        var levels = l.GetProperty("levels").EnumerateArray().Select(x => (
            Ints(x, "number", "started", "completed", "playersStarted", "playersCompleted"),
            x.GetProperty("medianSeconds").ValueKind == JsonValueKind.Null ? (double?)null : x.GetProperty("medianSeconds").GetDouble(),
            x.GetProperty("meanCoins").ValueKind == JsonValueKind.Null ? (double?)null : x.GetProperty("meanCoins").GetDouble())).ToArray();
        Assert.Equal(4, levels.Length);
        Assert.Equal([1, 2, 2, 2, 2], levels[0].Item1);
        Assert.Equal((648.5, 110.0), (levels[0].Item2!.Value, levels[0].Item3!.Value));
        Assert.Equal([2, 2, 1, 2, 1], levels[1].Item1);
        Assert.Equal((899.0, 200.0), (levels[1].Item2!.Value, levels[1].Item3!.Value));
        // Two starts but one player: the same player tried level 3 twice and completed it once.
        Assert.Equal([3, 2, 1, 1, 1], levels[2].Item1);
        Assert.Equal([4, 1, 0, 1, 0], levels[3].Item1);
        Assert.Null(levels[3].Item2);
        var furthest = l.GetProperty("furthestLevels").EnumerateArray().Select(f => Ints(f, "number", "round", "players")).ToArray();
        // One player stopped at level 2 and one at level 4, which fits the levels above: each has
        // one more player who started than who completed.
        Assert.Equal([[2, 0, 1], [4, 0, 1]], furthest);
    }

    [Fact]
    public void RatingPromotionAndShopAreCounted()
    {
        var r = Data.GetProperty("rating");
        // The two showings are accounted for by one closed without a rating and the single rating
        // of 4 below.
        Assert.Equal((2, 1), (r.GetProperty("shown").GetInt32(), r.GetProperty("closedWithoutRating").GetInt32()));
        Assert.Equal([("4", 1)], r.GetProperty("ratings").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).ToArray());

        var promotion = Data.GetProperty("promotion").EnumerateArray().Select(p => (p.GetProperty("id").GetString(), p.GetProperty("shows").GetInt32(), p.GetProperty("clicks").GetInt32())).ToArray();
        Assert.Equal([("farm", 3, 1), ("racer", 2, 1)], promotion);

        var shop = Data.GetProperty("shop");
        Assert.Equal([("trooper", 3, 150L), ("upgrade", 1, 80L)],
            shop.GetProperty("purchases").EnumerateArray().Select(p => (p.GetProperty("kind").GetString(), p.GetProperty("count").GetInt32(), p.GetProperty("coins").GetInt64())).ToArray());
        Assert.Equal([("CatapultSkill", 3), ("DamageButton", 2), ("SmiteSkill", 1)],
            shop.GetProperty("skills").EnumerateArray().Select(p => (p.GetProperty("name").GetString(), p.GetProperty("uses").GetInt32())).ToArray());
    }

    [Fact]
    public void TheRemoteValuesInForceShowWherePlayersDifferAndWhatChanged()
    {
        var values = Data.GetProperty("remoteValues").EnumerateArray().ToDictionary(v => v.GetProperty("key").GetString()!);
        // Writes each value with its number of players, so "60×2" means that 60 is in force for
        // two players.
        string[] InForce(string key) => values[key].GetProperty("values").EnumerateArray()
            .Select(v => $"{v.GetProperty("value").GetString()}×{v.GetProperty("players").GetInt32()}").ToArray();
        Assert.Equal(["60×2"], InForce("interstitial_capping_time"));
        Assert.Equal(["3×1", "5×1"], InForce("reward_multiplier"));
        Assert.Equal(["false×1", "true×1"], InForce("interstitial_as_rewarded_video"));
        Assert.Equal(1, values["interstitial_as_rewarded_video"].GetProperty("changes").GetInt32());
        // The players hold 3 and 5, yet there are no changes: a difference between players is not
        // a change, only a new value for the same player is.
        Assert.Equal(0, values["reward_multiplier"].GetProperty("changes").GetInt32());
        Assert.Contains("<code>reward_multiplier</code></td><td>3 (1 player)<br>5 (1 player)</td>", run.Html);
    }

    [Fact]
    public void ThePageIsSelfContainedWithEveryChartInline()
    {
        var html = run.Html;
        // Split gives one part more than there are matches, hence the - 1. The same count for the
        // inline sources below shows that no chart is loaded from elsewhere.
        Assert.Equal(14, html.Split("<img class=\"chart\"").Length - 1);
        Assert.Equal(14, html.Split("src=\"data:image/svg+xml;base64,").Length - 1);
        // This searches the whole page, text included. The namespace address that an SVG picture
        // carries does not trip it, because the pictures are base64 text here.
        Assert.DoesNotContain("http://", html);
        Assert.DoesNotContain("https://", html);
        Assert.DoesNotContain("src=\"file:", html);
    }
}
