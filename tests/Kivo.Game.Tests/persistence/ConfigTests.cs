using System.Globalization;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.Persistence;

/// <summary>Remote configuration against a real HTTP server on the loopback interface.</summary>
public sealed class ConfigTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturingLogSink log = new();
    private HeadlessHost host;

    public ConfigTests() => host = Start();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        folder.Dispose();
    }

    private HeadlessHost Start()
    {
        var next = new HeadlessHost();
        PlatformServices.DataDirectory = folder.Path;
        return next;
    }

    private static void ServeFrom(string url, int timeoutMs = 5000)
    {
        PlatformServices.Settings.SetString(HttpRemoteConfigService.URL_SETTING, url);
        PlatformServices.Settings.SetInt(HttpRemoteConfigService.TIMEOUT_SETTING, timeoutMs);
    }

    /// <summary>Fetches and runs frames, syncing, until the values were read back (a real wait on the network).</summary>
    private void FetchAndSync()
    {
        var config = Config.Instance;
        var before = config.LoadCount;
        config.Fetch();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (config.LoadCount == before && DateTime.UtcNow < deadline)
        {
            host.Step();
            config.Sync();
            Thread.Sleep(2);
        }
        Assert.Equal(before + 1, config.LoadCount);
    }

    [Fact]
    public void WithoutAnAddressInitKeepsTheDefaults()
    {
        var c = Config.Instance;
        c.Init();
        Assert.Equal(1, c.LoadCount);
        Assert.Equal((60f, 30f, 20f, false), (c.InterstitialCappingTime, c.FirstInterstitialCappingTime, c.InterstitialRewardedVideoCappingTime, c.InterstitialAsRewadedVideo));
        Assert.Equal((10, 20, 5, 3, 2), (c.GamesForInterstitial, c.GamesForRating, c.RewardMultiplier, c.GamesForTutorial, c.KeyLevel));
        Assert.Equal(("7b0fa51c", 584, 660, -1), (c.AdAppKey, c.MiniXPromoWidth, c.MiniXPromoHeight, c.MiniXPromoStartHour));
        Assert.Equal((false, false, false), (c.DefaultMusic, c.NewLevelDesign, c.MiniXPromoEnabled));
        Assert.Equal(1, EventManager.Instance.PendingCount);
    }

    [Fact]
    public void RemoteValuesChangeTheCappingValuesAfterASync()
    {
        using var server = LoopbackHttpServer.Answering(
            "{\"games_for_interstitial\": 4294967297, \"interstitial_capping_time\": 45.5, \"interstitial_as_rewarded_video\": true, " +
            "\"ironsource_id\": \"abc123\", \"reward_multiplier\": -2, \"unknown_key\": [1, 2], \"games_for_rating\": null}");
        ServeFrom(server.Url("config.json"));
        var c = Config.Instance;
        c.Init();
        Assert.Equal(10, c.GamesForInterstitial);

        FetchAndSync();

        Assert.Equal(1, c.GamesForInterstitial);
        Assert.Equal(45.5f, c.InterstitialCappingTime);
        Assert.True(c.InterstitialAsRewadedVideo);
        Assert.Equal("abc123", c.AdAppKey);
        Assert.Equal(-2, c.RewardMultiplier);
        Assert.Equal(20, c.GamesForRating);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void SyncReadsBackOncePerCompletedFetchAndNotBefore()
    {
        using var server = LoopbackHttpServer.Answering("{\"games_for_rating\": 7}", delay: TimeSpan.FromMilliseconds(400));
        ServeFrom(server.Url());
        var c = Config.Instance;
        c.Init();
        c.Sync();
        Assert.Equal(1, c.LoadCount);

        c.Fetch();
        c.Sync();
        Assert.Equal(1, c.LoadCount);
        Assert.Equal(20, c.GamesForRating);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (c.LoadCount == 1 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            c.Sync();
        }
        c.Sync();
        c.Sync();
        Assert.Equal(2, c.LoadCount);
        Assert.Equal(7, c.GamesForRating);
    }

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
        ServeFrom(server?.Url() ?? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/", timeoutMs: 300);
        Config.Instance.Init();

        FetchAndSync();

        Assert.Equal(20, Config.Instance.GamesForRating);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("fetch failed") && m.Contains(reason));
    }

    [Fact]
    public void AValueOfTheWrongFormStopsTheReadBackAtThatKey()
    {
        using var server = LoopbackHttpServer.Answering("{\"mini_xpromo_width\": 100, \"mini_xpromo_height\": \"tall\", \"games_for_rating\": 7}");
        ServeFrom(server.Url());
        var c = Config.Instance;
        c.Init();
        c.Fetch();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        Exception? error = null;
        while (error is null && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            error = Record.Exception(c.Sync);
        }
        Assert.IsType<FormatException>(error);
        Assert.Contains("mini_xpromo_height", error!.Message);
        Assert.Equal(100, c.MiniXPromoWidth);
        Assert.Equal(660, c.MiniXPromoHeight);
        Assert.Equal(20, c.GamesForRating);
    }

    [Fact]
    public void FetchedValuesAreKeptForTheNextRun()
    {
        using (var server = LoopbackHttpServer.Answering("{\"new_level_design\": true, \"default_music\": \"1\"}"))
        {
            ServeFrom(server.Url());
            Config.Instance.Init();
            FetchAndSync();
        }
        host.Dispose();
        host = Start();

        Config.Instance.Init();
        Assert.True(Config.Instance.NewLevelDesign);
        Assert.True(Config.Instance.DefaultMusic);
    }

    [Fact]
    public void TheMusicDefaultHandedToTheServiceIsAlwaysFalse()
    {
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE), "{\"default_music\": true}");
        Config.Instance.Init();
        Assert.True(Config.Instance.DefaultMusic);
        Assert.Contains(new KeyValuePair<string, object>("default_music", false), Config.Instance.BuildDefaults());
        Assert.Equal(17, Config.Instance.BuildDefaults().Count);
    }

    [Fact]
    public void TheDriverInitsFetchesAndSyncs()
    {
        using var server = LoopbackHttpServer.Answering("{\"games_for_interstitial\": 3}");
        ServeFrom(server.Url());
        new SceneObject(host.World, "Boot").AddComponent<ConfigDriver>();
        Assert.Equal(1, Config.Instance.LoadCount);
        var deadline = DateTime.UtcNow.AddSeconds(30);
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
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("games_for_interstitial"));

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
        host.World.Stages.Register(new BootStage());
        host.World.Stages.Load("GameManager");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Config.Instance.GamesForInterstitial != 4 && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(4, Config.Instance.GamesForInterstitial);
        Assert.Equal(2, Config.Instance.LoadCount);
    }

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
        Assert.Equal(startHour, Config.Instance.MiniXPromoStartHour);

        // Seconds pass while the test runs; start a few seconds short of the boundary's far side.
        var first = DateTime.Now - new TimeSpan(hours, minutes, 0) - TimeSpan.FromSeconds(1);
        Profile.Instance.data!.firstTime = first.ToString(CultureInfo.CurrentCulture);
        Assert.Equal(enabled, Config.Instance.MiniXPromoEnabled);
    }

    [Fact]
    public void ABadAddressInTheSettingsIsReportedAndTheDefaultsStay()
    {
        ServeFrom("ftp://127.0.0.1/remote.json");
        Config.Instance.Init();
        FetchAndSync();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("remote_config_url"));
        Assert.Equal(10, Config.Instance.GamesForInterstitial);
    }

    [Fact]
    public void AFileAddressIsReadLikeAServerAndAMissingOrBrokenFileKeepsTheDefaults()
    {
        var good = Path.Combine(folder.Path, "try.json");
        File.WriteAllText(good, "{\"games_for_interstitial\": 3, \"mini_xpromo_start_hour\": 0}");
        ServeFrom(new Uri(good).AbsoluteUri);
        Config.Instance.Init();
        FetchAndSync();
        Assert.Equal((3, 0), (Config.Instance.GamesForInterstitial, Config.Instance.MiniXPromoStartHour));

        foreach (var (name, content) in new[] { ("missing.json", (string?)null), ("broken.json", "not json") })
        {
            host.Dispose();
            host = Start();
            var path = Path.Combine(folder.Path, name);
            if (content is not null) File.WriteAllText(path, content);
            File.Delete(Path.Combine(folder.Path, HttpRemoteConfigService.CACHE_FILE));
            ServeFrom(new Uri(path).AbsoluteUri);
            Config.Instance.Init();
            FetchAndSync();
            Assert.Equal(10, Config.Instance.GamesForInterstitial);
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(name));
        }
    }
}
