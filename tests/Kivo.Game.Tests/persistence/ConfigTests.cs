/*
 * Checks how Config takes its values from a remote configuration service, which of them it
 * refuses, and what the next start finds in the kept file. Tests that fetch store an address in
 * the settings first, then run Init, which reads once without waiting for the network, and then a
 * fetch whose values a later Sync reads back. LoadCount counts these read-backs and is what the
 * waits watch. RestartableHost gives a new start on the same folder, and the log sink catches the
 * warnings that tell why a value was refused.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

/// <summary>Remote configuration against a real HTTP server on the loopback interface.</summary>
public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the sink exists before the host starts and
    /// can catch what the start logs; Dispose goes the other way round.
    /// </summary>
    private readonly CapturingLogSink log = new();
    private readonly RestartableHost game = new();

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Read from game on each use, not stored, because game.Start() brings a new host after a
    /// restart and FetchAndSync must step that one.
    /// </summary>
    private HeadlessHost host => game.Host;
    private TempFolder folder => game.Folder;

    /// <summary>
    /// Writes the address and the time limit to the settings. The default of 5000 ms leaves a
    /// loopback answer ample time; the test of broken servers shortens it.
    /// </summary>
    private static void ServeFrom(string url, int timeoutMs = 5000)
    {
        PlatformServices.Settings.SetString(HttpRemoteConfigService.URL_SETTING, url);
        PlatformServices.Settings.SetInt(HttpRemoteConfigService.TIMEOUT_SETTING, timeoutMs);
    }

    /// <summary>Fetches and runs frames, syncing, until the values were read back (a real wait on the network).</summary>
    private void FetchAndSync()
    {
        var config = Config.Instance;
        // The count is taken before the fetch so that the loop can tell this read-back from
        // earlier ones. A failed fetch must raise it too, or the tests of broken servers would
        // wait out the whole deadline.
        var before = config.LoadCount;
        config.Fetch();
        // The limit is real time, not frames, since the answer comes over a socket while the
        // frames here run as fast as they can.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (config.LoadCount == before && DateTime.UtcNow < deadline)
        {
            host.Step();
            // No ConfigDriver is in the world for these tests, so Sync has to be called by hand.
            config.Sync();
            Thread.Sleep(2);
        }
        // An exact count catches both a fetch that never completed and one that was read back
        // twice.
        Assert.Equal(before + 1, config.LoadCount);
    }

    [Fact]
    public void WithoutAnAddressInitKeepsTheDefaults()
    {
        var c = Config.Instance;
        c.Init();
        // The one load is Init's own read of the defaults; nothing has been fetched.
        Assert.Equal(1, c.LoadCount);
        Assert.Equal((60f, 30f, 20f, false), (c.InterstitialCappingTime, c.FirstInterstitialCappingTime, c.InterstitialRewardedVideoCappingTime, c.InterstitialAsRewadedVideo));
        Assert.Equal((10, 20, 5, 3, 2), (c.GamesForInterstitial, c.GamesForRating, c.RewardMultiplier, c.GamesForTutorial, c.KeyLevel));
        Assert.Equal(("7b0fa51c", 584, 660, -1), (c.AdAppKey, c.MiniXPromoWidth, c.MiniXPromoHeight, c.MiniXPromoStartHour));
        Assert.Equal((false, false, false), (c.DefaultMusic, c.NewLevelDesign, c.MiniXPromoEnabled));
        // Init leaves one event in the queue, and no frame has run since that could deliver it.
        Assert.Equal(1, EventManager.Instance.PendingCount);
    }

    [Fact]
    public void RemoteValuesChangeTheCappingValuesAfterASync()
    {
        // The answer mixes good values with odd ones: a number above 32 bits, one below its key's
        // range, a key Config does not know, and a null.
        using var server = LoopbackHttpServer.Answering(
            "{\"games_for_interstitial\": 4294967297, \"interstitial_capping_time\": 45.5, \"interstitial_as_rewarded_video\": true, " +
            "\"ironsource_id\": \"abc123\", \"reward_multiplier\": -2, \"unknown_key\": [1, 2], \"games_for_rating\": null}");
        ServeFrom(server.Url("config.json"));
        var c = Config.Instance;
        c.Init();
        // Init has read only the defaults; the server's answer counts from the read-back on.
        Assert.Equal(10, c.GamesForInterstitial);

        FetchAndSync();

        // 4294967297 is 2^32 + 1, and its low 32 bits are 1: a whole number that fits 64 bits is
        // cut to 32, not refused.
        Assert.Equal(1, c.GamesForInterstitial);
        Assert.Equal(45.5f, c.InterstitialCappingTime);
        Assert.True(c.InterstitialAsRewadedVideo);
        Assert.Equal("abc123", c.AdAppKey);
        Assert.Equal(5, c.RewardMultiplier); // -2 is out of its range
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("reward_multiplier") && m.Contains("at least 1"));
        // A null leaves the key at its default of 20.
        Assert.Equal(20, c.GamesForRating);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void SyncReadsBackOncePerCompletedFetchAndNotBefore()
    {
        // The delay of 400 ms keeps the answer away long enough for the Sync right after Fetch to
        // find nothing.
        using var server = LoopbackHttpServer.Answering("{\"games_for_rating\": 7}", delay: TimeSpan.FromMilliseconds(400));
        ServeFrom(server.Url());
        var c = Config.Instance;
        c.Init();
        // With no fetch under way Sync has nothing to read back, so the count stays at Init's 1.
        c.Sync();
        Assert.Equal(1, c.LoadCount);

        c.Fetch();
        c.Sync();
        Assert.Equal(1, c.LoadCount);
        Assert.Equal(20, c.GamesForRating);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Only Sync is called here, without stepping the host: the read-back does not depend on
        // frames.
        while (c.LoadCount == 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            c.Sync();
        }
        c.Sync();
        c.Sync();
        // One load from Init and one from the fetch; the two further calls of Sync added none.
        Assert.Equal(2, c.LoadCount);
        Assert.Equal(7, c.GamesForRating);
    }

    /// <summary>
    /// The second column is a piece of the warning expected for that fault. "down" has no arm in
    /// the test's switch, so no server is started for it.
    /// </summary>
    public static TheoryData<string, string> BrokenServers => new()
    {
        { "down", "could not reach" },
        { "slow", "within" },
        { "malformed", "not valid JSON" },
        { "not an object", "not an object" },
        { "error status", "500" },
    };

    [Theory]
    [MemberData(nameof(BrokenServers))]
    public void ABrokenServerKeepsTheValuesAndStillCompletesTheFetch(string kind, string reason)
    {
        using var server = kind switch
        {
            "slow" => LoopbackHttpServer.Answering("{\"games_for_rating\": 7}", delay: TimeSpan.FromSeconds(5)),
            "malformed" => LoopbackHttpServer.Answering("{\"games_for_rating\": 7,"),
            "not an object" => LoopbackHttpServer.Answering("[7]"),
            "error status" => LoopbackHttpServer.Answering("oops", status: 500),
            _ => null,
        };
        // With no server the address names a free port where nothing listens. The limit of 300 ms
        // lies far below the slow server's 5 s, so that row ends by timeout.
        ServeFrom(server?.Url() ?? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/", timeoutMs: 300);
        Config.Instance.Init();

        // Passes only if the failed fetch still leads to a read-back, which then finds the
        // defaults unchanged.
        FetchAndSync();

        Assert.Equal(20, Config.Instance.GamesForRating);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("fetch failed") && m.Contains(reason));
    }

    /// <summary>
    /// Each row holds a label, the JSON member as it is sent, and its key, which must also be one
    /// of Snapshot's.
    /// </summary>
    public static TheoryData<string, string, string> BadRemoteValues => new()
    {
        { "a list where a number belongs", "\"games_for_interstitial\": [1, 2]", "games_for_interstitial" },
        { "a number too large for 64 bits", "\"mini_xpromo_width\": 99999999999999999999", "mini_xpromo_width" },
        { "a fraction where a whole number belongs", "\"mini_xpromo_height\": 12.5", "mini_xpromo_height" },
        { "a number too large for a float", "\"interstitial_capping_time\": 1e300", "interstitial_capping_time" },
        { "a word where a number belongs", "\"first_interstitial_capping_time\": \"soon\"", "first_interstitial_capping_time" },
        { "a word that is not a boolean", "\"default_music\": \"maybe\"", "default_music" },
        { "a number where a text belongs", "\"ironsource_id\": 5", "ironsource_id" },
        { "an object where a boolean belongs", "\"new_level_design\": {\"on\": true}", "new_level_design" },
    };

    [Theory]
    [MemberData(nameof(BadRemoteValues))]
    public void AValueOfTheWrongFormKeepsItsPreviousValueAndEveryOtherKeyApplies(string what, string bad, string key)
    {
        var c = Config.Instance;
        // The first answer moves three keys off their defaults (width 100 instead of 584, games 3
        // instead of 10, capping time 40 instead of 60), so that keeping the previous value can be
        // told from falling back to the default.
        using (var first = LoopbackHttpServer.Answering("{\"mini_xpromo_width\": 100, \"games_for_interstitial\": 3, \"interstitial_capping_time\": 40}"))
        {
            ServeFrom(first.Url());
            c.Init();
            FetchAndSync();
        }
        var before = Snapshot(c);
        // The second answer sends the other values again, and the bad one in place of its own.
        var others = new[] { "\"games_for_rating\": 7", "\"reward_multiplier\": 9", "\"mini_xpromo_width\": 100", "\"games_for_interstitial\": 3", "\"interstitial_capping_time\": 40" }
            .Where(pair => !pair.StartsWith($"\"{key}\"", StringComparison.Ordinal));
        // The bad member goes first and the good ones follow. The filter above drops the good
        // member of the same key, so the object never names a key twice: for
        // games_for_interstitial it sends [1, 2] and the four others.
        using (var second = LoopbackHttpServer.Answering("{" + string.Join(", ", others.Prepend(bad)) + "}"))
        {
            ServeFrom(second.Url());
            // The second server has its own address, so a new service is made from the settings;
            // it needs the defaults handed over again because Init is not run a second time.
            RemoteConfig.Service = HttpRemoteConfigService.FromSettings();
            RemoteConfig.Service.SetDefaults(c.BuildDefaults());
            FetchAndSync();
        }

        Assert.Equal((7, 9), (c.GamesForRating, c.RewardMultiplier));
        Assert.Equal(before[key], Snapshot(c)[key]);
        var warning = Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains($"\"{key}\""));
        // Takes the text after the first ": " as the value the warning must quote: 12.5 for
        // mini_xpromo_height, and the whole {"on": true} for new_level_design, as only the first
        // separator counts.
        Assert.Contains(bad[(bad.IndexOf(": ", StringComparison.Ordinal) + 2)..], warning);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), _ => true);
        // Lines of a .NET stack trace begin this way; a refused value is to be reported in a
        // sentence, without a trace.
        Assert.DoesNotContain("   at ", string.Join("\n", log.Messages(LogLevel.Warning)));
        // The label only tells the rows apart; nothing else in the test reads it.
        Assert.True(what.Length > 0);

        // The next start, with no server, reads only good values from what was kept.
        host.Dispose();
        // Clears the warning of the first run, which would otherwise make the check for an empty
        // list below fail.
        log.Clear();
        game.Start();
        // Nothing listens at this address and no fetch is made, so the 7 and 9 below can only come
        // from the kept file.
        ServeFrom($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/");
        Config.Instance.Init();
        Assert.Equal((7, 9), (Config.Instance.GamesForRating, Config.Instance.RewardMultiplier));
        Assert.Equal(before[key], Snapshot(Config.Instance)[key]);
        // A bad value in the kept file would be warned about at Init, so silence shows that none
        // is read from there.
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Maps remote keys to Config's current values, for the keys that BadRemoteValues breaks. A new
    /// row there needs its key here, or the lookup throws.
    /// </summary>
    private static Dictionary<string, object> Snapshot(Config c) => new()
    {
        ["games_for_interstitial"] = c.GamesForInterstitial,
        ["mini_xpromo_width"] = c.MiniXPromoWidth,
        ["mini_xpromo_height"] = c.MiniXPromoHeight,
        ["interstitial_capping_time"] = c.InterstitialCappingTime,
        ["first_interstitial_capping_time"] = c.FirstInterstitialCappingTime,
        ["default_music"] = c.DefaultMusic,
        ["ironsource_id"] = c.AdAppKey,
        ["new_level_design"] = c.NewLevelDesign,
    };

    [Fact]
    public void AKeptFileWithValuesOfTheWrongFormAppliesTheRestAtStart()
    {
        // Written before Init, which reads the kept file. Numbers given as text count if they
        // parse and fit: "6" is taken, while "1e40" is beyond a float.
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE),
            "{\"games_for_interstitial\": [4], \"games_for_rating\": 8, \"interstitial_capping_time\": \"1e40\", \"reward_multiplier\": \"6\"}");

        Config.Instance.Init();

        Assert.Equal((10, 8, 60f, 6), (Config.Instance.GamesForInterstitial, Config.Instance.GamesForRating, Config.Instance.InterstitialCappingTime, Config.Instance.RewardMultiplier));
        // The two refusals are the list and the number too large; the other two values apply
        // without a word.
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("refused")));
        Assert.DoesNotContain(log.Messages(LogLevel.Error), _ => true);
    }

    [Fact]
    public void AKeptFileLargerThanAFetchMayBeIsIgnored()
    {
        // The padding alone is as long as the limit, so the JSON around it takes the file over. It
        // is well formed and its 8 would be valid, which leaves the size as the only reason to
        // ignore it.
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE),
            "{\"games_for_rating\": 8, \"pad\": \"" + new string('x', (int)HttpRemoteConfigService.MAX_BYTES) + "\"}");
        Config.Instance.Init();
        Assert.Equal(20, Config.Instance.GamesForRating);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("above the limit"));
    }

    /// <summary>A service of another kind that hands out a value of the wrong form: the read-back still goes on.</summary>
    private sealed class ServiceWithOneBadValue : IRemoteConfigService
    {
        /// <summary>
        /// Drops the defaults, so a default that Config still shows afterwards was not handed back
        /// by this service.
        /// </summary>
        public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
        {
        }

        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;

        public bool ActivateFetched() => false;

        /// <summary>
        /// Two keys come as Remote values, one a word where a number belongs and one a readable
        /// number; the others are marked Static.
        /// </summary>
        public RemoteConfigValue GetValue(string key) => key switch
        {
            "mini_xpromo_height" => new RemoteConfigValue(key, "tall", RemoteConfigValueSource.Remote),
            "games_for_rating" => new RemoteConfigValue(key, "7", RemoteConfigValueSource.Remote),
            _ => new RemoteConfigValue(key, "", RemoteConfigValueSource.Static),
        };
    }

    [Fact]
    public void TheReadBackGoesOnPastAValueOfTheWrongFormFromAnyService()
    {
        // Set before Init so that Init's own read meets the bad value; no fetch is needed.
        RemoteConfig.Service = new ServiceWithOneBadValue();
        var c = Config.Instance;
        c.Init();
        Assert.Equal((660, 7), (c.MiniXPromoHeight, c.GamesForRating));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("\"mini_xpromo_height\"") && m.Contains("tall"));
        // Init's event is queued as usual, so the refused value did not cut the read short.
        Assert.Equal(1, EventManager.Instance.PendingCount);
    }

    [Fact]
    public void FetchedValuesAreKeptForTheNextRun()
    {
        // The server is closed before the restart, so the second start cannot get the values from
        // it. A text "1" counts as true for a boolean key.
        using (var server = LoopbackHttpServer.Answering("{\"new_level_design\": true, \"default_music\": \"1\"}"))
        {
            ServeFrom(server.Url());
            Config.Instance.Init();
            FetchAndSync();
        }
        host.Dispose();
        game.Start();

        Config.Instance.Init();
        Assert.True(Config.Instance.NewLevelDesign);
        Assert.True(Config.Instance.DefaultMusic);
    }

    [Fact]
    public void ValuesLaidOverTheServiceArriveWithTheNextFetchAndAreNotKeptForTheNextRun()
    {
        using (var server = LoopbackHttpServer.Answering("{\"games_for_rating\": 7}"))
        {
            ServeFrom(server.Url());
            // Wraps the service already in place and then takes its place, so Config sees the
            // server's values and the laid-over ones through one object.
            var overlay = new OverlaidRemoteConfig(RemoteConfig.Service);
            RemoteConfig.Service = overlay;
            var c = Config.Instance;
            c.Init();
            overlay.Serve("interstitial_as_rewarded_video", true);
            c.Sync();
            Assert.False(c.InterstitialAsRewadedVideo); // served, not yet fetched

            FetchAndSync();
            // The server's 7 comes through the overlay beside the value laid over it.
            Assert.Equal((true, 7), (c.InterstitialAsRewadedVideo, c.GamesForRating));

            overlay.Serve("interstitial_as_rewarded_video", false);
            FetchAndSync();
            Assert.Equal((false, 7), (c.InterstitialAsRewadedVideo, c.GamesForRating));
            // The run ends with true laid over. Since the default is false, ending on false would
            // not show whether the overlay had been kept.
            overlay.Serve("interstitial_as_rewarded_video", true);
            FetchAndSync();
        }
        host.Dispose();
        game.Start();

        // The server's own value was kept; the laid-over one was not.
        Config.Instance.Init();
        Assert.Equal((false, 7), (Config.Instance.InterstitialAsRewadedVideo, Config.Instance.GamesForRating));
    }

    [Fact]
    public void TheMusicDefaultHandedToTheServiceIsAlwaysFalse()
    {
        // The kept true makes DefaultMusic true, so a false in BuildDefaults shows that the
        // default is not taken from the current value.
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE), "{\"default_music\": true}");
        Config.Instance.Init();
        Assert.True(Config.Instance.DefaultMusic);
        Assert.Contains(new KeyValuePair<string, object>("default_music", false), Config.Instance.BuildDefaults());
        // Adding or removing a default changes this count.
        Assert.Equal(17, Config.Instance.BuildDefaults().Count);
    }

    [Fact]
    public void TheDriverInitsFetchesAndSyncs()
    {
        using var server = LoopbackHttpServer.Answering("{\"games_for_interstitial\": 3}");
        ServeFrom(server.Url());
        new SceneObject(host.World, "Boot").AddComponent<ConfigDriver>();
        // Adding the component has already run Init, before any frame.
        Assert.Equal(1, Config.Instance.LoadCount);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The test calls neither Fetch nor Sync; stepping the host lets the driver do both, and
        // the short sleep leaves time for the answer.
        while (Config.Instance.LoadCount < 2 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(3, Config.Instance.GamesForInterstitial);
    }

    [Fact]
    public void ABadKeptValueDoesNotStopTheFetchThatCanMendIt()
    {
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE), "{\"games_for_interstitial\": \"many\"}");
        using var server = LoopbackHttpServer.Answering("{\"games_for_interstitial\": 6}");
        ServeFrom(server.Url());
        new SceneObject(host.World, "Boot").AddComponent<ConfigDriver>();
        // Checked before the first frame: the kept word is refused during the driver's Init, and
        // the fetch must still follow.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("games_for_interstitial") && m.Contains("many"));

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Config.Instance.GamesForInterstitial != 6 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(6, Config.Instance.GamesForInterstitial);
    }

    [Fact]
    public void TheBootStageDrivesTheConfiguration()
    {
        using var server = LoopbackHttpServer.Answering("{\"games_for_interstitial\": 4}");
        ServeFrom(server.Url());
        // The stage is registered first and then loaded by name; no driver is added by hand, so
        // the configuration moves only if the stage brings one.
        host.World.Stages.Register(new BootStage());
        host.World.Stages.Load("GameManager");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Config.Instance.GamesForInterstitial != 4 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(4, Config.Instance.GamesForInterstitial);
        // One load from Init and one from a single fetch, so the boot does not read the
        // configuration more often than that.
        Assert.Equal(2, Config.Instance.LoadCount);
    }

    /// <summary>
    /// What counts is the hour within the current day since the first start. With start hour 5, 26
    /// hours leave 26 - 24 = 2, too early, while 30 hours leave 6, late enough. Hour 24 is refused,
    /// so both of its rows stay off.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, 0, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(5, 4, 59, false)]
    [InlineData(5, 5, 0, true)]
    [InlineData(5, 26, 0, false)]
    [InlineData(5, 30, 0, true)]
    [InlineData(24, 23, 59, false)]
    [InlineData(24, 48, 0, false)]
    public void CrossPromotionStartsAtTheHourOfTheDaySinceTheFirstStart(int startHour, int hours, int minutes, bool enabled)
    {
        using var server = LoopbackHttpServer.Answering($"{{\"mini_xpromo_start_hour\": {startHour}}}");
        ServeFrom(server.Url());
        Config.Instance.Init();
        FetchAndSync();
        // An hour past the day's last is refused and the default (never) stays.
        Assert.Equal(startHour <= 23 ? startHour : -1, Config.Instance.MiniXPromoStartHour);

        // Seconds pass while the test runs; start a few seconds short of the boundary's far side.
        var first = DateTime.Now - new TimeSpan(hours, minutes, 0) - TimeSpan.FromSeconds(1);
        // The profile keeps the first start as text in the current culture, so it is written in
        // that form. The extra second puts the 5:00 row just past its hour, and the 4:59 row still
        // has 59 seconds before it would turn true.
        Profile.Instance.data!.firstTime = first.ToString(CultureInfo.CurrentCulture);
        Assert.Equal(enabled, Config.Instance.MiniXPromoEnabled);
    }

    [Fact]
    public void ABadAddressInTheSettingsIsReportedAndTheDefaultsStay()
    {
        ServeFrom("ftp://127.0.0.1/remote.json");
        Config.Instance.Init();
        // The fetch completes even with an address that cannot be used; FetchAndSync would fail
        // otherwise.
        FetchAndSync();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("remote_config_url"));
        Assert.Equal(10, Config.Instance.GamesForInterstitial);
    }

    [Fact]
    public void AFileAddressIsReadLikeAServerAndAMissingOrBrokenFileKeepsTheDefaults()
    {
        var good = Path.Combine(folder.Path, "try.json");
        File.WriteAllText(good, "{\"games_for_interstitial\": 3, \"mini_xpromo_start_hour\": 0}");
        // AbsoluteUri turns the path into a file address and escapes what a path may hold but an
        // address may not.
        ServeFrom(new Uri(good).AbsoluteUri);
        Config.Instance.Init();
        FetchAndSync();
        Assert.Equal((3, 0), (Config.Instance.GamesForInterstitial, Config.Instance.MiniXPromoStartHour));

        // A null content means that the file is not written at all.
        foreach (var (name, content) in new[] { ("missing.json", (string?)null), ("broken.json", "not json") })
        {
            host.Dispose();
            game.Start();
            var path = Path.Combine(folder.Path, name);
            if (content is not null) File.WriteAllText(path, content);
            // The earlier run kept 3 and 0 in this folder; left there, they would be read at Init
            // and hide the defaults the test looks for.
            File.Delete(Path.Combine(folder.Path, HttpRemoteConfigService.CACHE_FILE));
            ServeFrom(new Uri(path).AbsoluteUri);
            Config.Instance.Init();
            FetchAndSync();
            Assert.Equal(10, Config.Instance.GamesForInterstitial);
            // The log is not cleared between the passes; the differing file names let each pass
            // find its own warning.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(name));
        }
    }

    /// <summary>
    /// The columns are the key, the number as sent, the text Stored must give afterwards, and
    /// whether the value is taken. For a refused value the third column is the key's default, since
    /// nothing else was fetched before it.
    /// </summary>
    public static TheoryData<string, string, string, bool> RangeCases => new()
    {
        { "interstitial_capping_time", "-5", "60", false },
        { "interstitial_capping_time", "0", "0", true },
        { "first_interstitial_capping_time", "-0.5", "30", false },
        { "interstitial_reward_capping_time", "12.5", "12.5", true },
        { "games_for_interstitial", "-1", "10", false },
        { "games_for_interstitial", "0", "0", true },
        { "games_for_interstitial", "2147483648", "10", false }, // its low 32 bits are negative
        { "games_for_rating", "-3", "20", false },
        { "reward_multiplier", "-1000000", "5", false },
        { "reward_multiplier", "0", "5", false },
        { "reward_multiplier", "1", "1", true },
        { "mini_xpromo_width", "0", "584", false },
        { "mini_xpromo_height", "-660", "660", false },
        { "mini_xpromo_width", "320", "320", true },
        { "mini_xpromo_start_hour", "-2", "-1", false },
        { "mini_xpromo_start_hour", "23", "23", true },
        { "mini_xpromo_start_hour", "25", "-1", false },
    };

    /// <summary>
    /// Gives the current value as text in the invariant culture, so 12.5 has a point on every
    /// machine. The last arm takes any key not listed, so a new key in RangeCases needs its own arm
    /// or it is compared with the start hour.
    /// </summary>
    private static string Stored(Config c, string key) => key switch
    {
        "interstitial_capping_time" => c.InterstitialCappingTime.ToString(CultureInfo.InvariantCulture),
        "first_interstitial_capping_time" => c.FirstInterstitialCappingTime.ToString(CultureInfo.InvariantCulture),
        "interstitial_reward_capping_time" => c.InterstitialRewardedVideoCappingTime.ToString(CultureInfo.InvariantCulture),
        "games_for_interstitial" => c.GamesForInterstitial.ToString(CultureInfo.InvariantCulture),
        "games_for_rating" => c.GamesForRating.ToString(CultureInfo.InvariantCulture),
        "reward_multiplier" => c.RewardMultiplier.ToString(CultureInfo.InvariantCulture),
        "mini_xpromo_width" => c.MiniXPromoWidth.ToString(CultureInfo.InvariantCulture),
        "mini_xpromo_height" => c.MiniXPromoHeight.ToString(CultureInfo.InvariantCulture),
        _ => c.MiniXPromoStartHour.ToString(CultureInfo.InvariantCulture),
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void AValueOutOfItsKeysRangeKeepsThePreviousValueWithOneWarningNamingKeyValueAndRange(string key, string value, string stored, bool accepted)
    {
        // The value goes in without quotes, so the service receives a JSON number.
        using var server = LoopbackHttpServer.Answering($"{{\"{key}\": {value}}}");
        ServeFrom(server.Url());
        var c = Config.Instance;
        c.Init();
        FetchAndSync();
        // A second read-back of the same value says nothing more.
        FetchAndSync();

        Assert.Equal(stored, Stored(c, key));
        // Matches by part of the text, which is enough because the server sends a single key.
        var warnings = log.Messages(LogLevel.Warning).Where(m => m.Contains(key)).ToList();
        if (accepted)
        {
            // A value at the edge of its range, such as a capping time of 0 or a start hour of 23,
            // must pass without a warning.
            Assert.Empty(warnings);
            return;
        }
        // Exactly one warning over both read-backs. For reward_multiplier 0 it has to hold "0",
        // "out of range" and "keeps 5".
        var warning = Assert.Single(warnings);
        Assert.Contains(value, warning);
        Assert.Contains("out of range", warning);
        Assert.Contains("keeps " + stored, warning);
    }
}
