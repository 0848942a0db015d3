/*
 * Follows capping values from a loopback HTTP server into the running game's Config. The address
 * is saved to the settings file before the session starts, then frames are stepped until Config
 * has loaded a second time. Another session on the same folder, with the server disposed, shows
 * that the values persist, and a run with no address shows the defaults.
 */
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>Capping values served by the remote-configuration address in the settings reach the game.</summary>
public sealed class RemoteCappingTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private void PointSettingsAt(string url)
    {
        var store = new JsonFileSettingsStore(data.File(JsonFileSettingsStore.DefaultFileName));
        store.SetString(HttpRemoteConfigService.URL_SETTING, url);
        store.Save();
    }

    [Fact]
    public void ServedValuesReplaceTheCappingDefaultsAfterASyncAndAreKeptForTheNextStart()
    {
        using (var server = LoopbackHttpServer.Answering("{\"interstitial_capping_time\":45.5,\"games_for_interstitial\":4294967297,\"first_interstitial_capping_time\":12}"))
        {
            PointSettingsAt(server.Url("remote.json"));
            using var game = new GameSession(data.Path, demo: false);
            Assert.True(game.RunUntil(() => game.World.FindFirst<Config>() is not null, 600), "the boot made no configuration");
            var config = game.World.FindFirst<Config>()!;

            // The reply arrives in its own time, not at a known frame, so the limit is generous:
            // RunUntil returns once the second load is seen, or gives up at its three-minute
            // deadline.
            Assert.True(game.RunUntil(() => config.LoadCount >= 2, 100_000), "the fetched values were never read back");

            Assert.Equal(2, config.LoadCount);
            Assert.True(server.RequestCount >= 1);
            Assert.Equal(45.5f, config.InterstitialCappingTime);
            Assert.Equal(12f, config.FirstInterstitialCappingTime);
            // The served 4294967297 is 2^32 + 1, too big for 32 bits; keeping the low 32 bits
            // leaves 1, where clamping would give 2147483647.
            Assert.Equal(1, config.GamesForInterstitial);
            // The served JSON has no value for this one, so a sync must leave its default alone.
            Assert.Equal(20f, config.InterstitialRewardedVideoCappingTime);
            // One fetch, one read back: later frames sync nothing more.
            game.Host.Step(30);
            Assert.Equal(2, config.LoadCount);
        }

        // Next start, server gone: the values fetched last time are the active ones from Init on.
        using (var restarted = new GameSession(data.Path, demo: false))
        {
            Assert.True(restarted.RunUntil(() => restarted.World.FindFirst<Config>() is not null, 600));
            var config = restarted.World.FindFirst<Config>()!;
            Assert.Equal(45.5f, config.InterstitialCappingTime);
            Assert.Equal(1, config.GamesForInterstitial);
        }
    }

    [Fact]
    public void WithoutAnAddressTheDefaultsStay()
    {
        using var game = new GameSession(data.Path, demo: false);
        Assert.True(game.RunUntil(() => game.ShownBattle is not null, 600));
        var config = game.World.FindFirst<Config>()!;
        // A few more frames give a late load the chance to show before the defaults are checked.
        game.Host.Step(10);
        Assert.Equal(60f, config.InterstitialCappingTime);
        Assert.Equal(10, config.GamesForInterstitial);
    }
}
