/*
 * Follows the promo manager through whole game starts: PromoFixture serves catalogues and videos,
 * and each Run starts the manager with a catalogue address and version. The cache folder and the
 * stored version outlive a Run, so a second call in the same test behaves like the next launch.
 * Results are read from the loaded ids, the files in the cache and the number of requests the
 * server saw. Rotate only begins a search for the next entry, so Settle must follow before its
 * outcome is checked.
 */
using System.Text;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.services;

/// <summary>The catalogue's download, cache, rotation and clean-up against a real loopback server, run after run on one data folder.</summary>
public sealed class MiniXPromoCatalogueTests : IDisposable
{
    private readonly PromoFixture f = new();
    private static readonly byte[] VideoBytes = Encoding.ASCII.GetBytes("pretend video bytes");

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the fixture's manager afresh on each call, so after a second Run it shows that run's
    /// entries.
    /// </summary>
    private string[] Ids => f.Manager.Items.Select(i => i.id).ToArray();

    /// <summary>
    /// Gives -1 when no version was ever stored, which keeps that case apart from a stored 0.
    /// </summary>
    private int StoredVersion => PlatformServices.Settings.GetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, -1);

    private string CachedCatalogue => Path.Combine(f.Cache, MiniXPromoManager.MINI_XPROMO_CONFIG_FILE);

    [Fact]
    public void AFirstRunWithoutAnAddressLoadsTheBuiltInCatalogueAndWritesNothingToTheCache()
    {
        var manager = f.Run("", 0);

        Assert.Equal(MiniXPromoManager.State.Initialized, manager.InitState);
        Assert.Equal(["meteor_mayhem", "crowd_control", "pocket_parade"], Ids);
        Assert.Equal("meteor_mayhem", manager.ShowableOne?.id);
        Assert.Equal("XPromo/Mini/meteor-mayhem.mp4", manager.ShowableOne?.file);
        Assert.StartsWith(StoreAddress.DEFAULT_HOST + "/store/apps/details?id=", manager.ShowableOne?.storeUrl);
        Assert.Empty(Directory.GetFiles(f.Cache));
        Assert.Equal(-1, StoredVersion);
    }

    [Fact]
    public void Version5IsDownloadedCachedAndReadBackNextRunWithoutADownload()
    {
        var text = PromoFixture.Catalogue(f.Entry("remote", "remote.mp4", "v/remote.mp4", version: 3), f.Entry("local", "meteor-mayhem.mp4"));
        f.Serve("cat.json", text);
        f.Serve("v/remote.mp4", VideoBytes);

        var manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal(["remote", "local"], Ids);
        Assert.Equal(text, File.ReadAllText(CachedCatalogue));
        Assert.Equal(5, StoredVersion);
        Assert.Equal("remote", manager.ShowableOne?.id);
        Assert.Equal(VideoBytes, File.ReadAllBytes(Path.Combine(f.Cache, "remote.mp4")));
        // The version file holds the entry's own version, 3, and not the catalogue's 5.
        Assert.Equal("3", File.ReadAllText(Path.Combine(f.Cache, "remote.mp4.version")));

        manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal(["remote", "local"], Ids);
        Assert.True(manager.ShowableOne?.Available);
        // The counts cover both runs, so 1 means that the second run took the catalogue and the
        // video from the cache.
        Assert.Equal(1, f.RequestsOf("cat.json"));
        Assert.Equal(1, f.RequestsOf("v/remote.mp4"));
    }

    [Fact]
    public void ACachedCatalogueOfVersion2IsNeverReadBackTheBuiltInOneTakesItsPlace()
    {
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("remote", "meteor-mayhem.mp4")));
        f.Run(f.Url("cat.json"), 2);
        Assert.Equal(["remote"], Ids);
        Assert.Equal(2, StoredVersion);

        f.Run(f.Url("cat.json"), 2);
        Assert.Equal(["meteor_mayhem", "crowd_control", "pocket_parade"], Ids);
        // Version 2 is already stored, so the second run does not ask the server again; with the
        // cached text refused as well, only the built-in catalogue remains.
        Assert.Equal(1, f.RequestsOf("cat.json"));
    }

    [Fact]
    public void ANewVersionDeletesTheCachedVideosOfEntriesNoLongerListedAndKeepsTheOthers()
    {
        // From version 5 to 6, \"a\" stays, \"b\" goes and \"c\" is new, so one change covers all
        // three cases.
        f.Serve("v5.json", PromoFixture.Catalogue(f.Entry("a", "a.mp4", "v/a.mp4"), f.Entry("b", "b.mp4", "v/b.mp4")));
        f.Serve("v6.json", PromoFixture.Catalogue(f.Entry("a", "a.mp4", "v/a.mp4"), f.Entry("c", "c.mp4", "v/c.mp4")));
        foreach (var v in new[] { "a", "b", "c" }) f.Serve($"v/{v}.mp4", VideoBytes);
        var bystander = Path.Combine(f.Cache, "notes.txt");

        var manager = f.Run(f.Url("v5.json"), 5);
        manager.Rotate(); // the walk reaches b and downloads it too
        f.Settle();
        Assert.Equal("b", manager.ShowableOne?.id);
        File.WriteAllText(bystander, "not a video");

        f.Run(f.Url("v6.json"), 6);
        // \"c\" has no file because the run stops at \"a\", which is already cached; videos are
        // fetched only when the walk reaches them. Ordinal order puts the capital C of Config.json
        // before the small letters.
        var left = Directory.GetFiles(f.Cache).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["Config.json", "a.mp4", "a.mp4.version", "notes.txt"], left);
        Assert.Equal(6, StoredVersion);
    }

    [Theory]
    [InlineData("3", false, 2)]   // older than the catalogue's 4: downloaded again
    [InlineData("4", false, 1)]   // up to date: used as it is
    [InlineData("3", true, 1)]    // must be downloaded, but the game is installed: skipped
    [InlineData("four", false, 2)] // not a number: counts as not cached, downloaded again
    public void ACachedVideoCountsOnlyWhenItsVersionFileHoldsAtLeastTheEntryVersion(string versionFile, bool installed, int downloads)
    {
        // The first run already makes one request, so an expected count of 2 means downloaded
        // again and 1 means left alone.
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("a", "a.mp4", "v/a.mp4", version: 4, package: "com.test.a")));
        f.Serve("v/a.mp4", VideoBytes);
        f.Run(f.Url("cat.json"), 5);
        // Replaces the \"4\" the first run wrote, while the video itself stays in place.
        File.WriteAllText(Path.Combine(f.Cache, "a.mp4.version"), versionFile);

        var manager = f.Run(f.Url("cat.json"), 5, installed: installed ? "com.test.a" : "");

        Assert.Equal(downloads, f.RequestsOf("v/a.mp4"));
        // It is the only entry, so skipping it leaves nothing to show and the search ends in None.
        Assert.Equal(installed ? null : "a", manager.ShowableOne?.id);
        Assert.Equal(installed ? MiniXPromoManager.RotateState.None : MiniXPromoManager.RotateState.Found, manager.Rotation);
    }

    /// <summary>
    /// Differs from the installed case above in that this entry's video comes with the game and
    /// needs no download.
    /// </summary>
    [Fact]
    public void ABuiltInEntryOfAnInstalledGameIsStillShown()
    {
        var manager = f.Run("", 0, installed: "com.kivo.meteormayhem");
        Assert.Equal("meteor_mayhem", manager.ShowableOne?.id);
    }

    [Fact]
    public void AnEmptyItemListLoadsButNeverHoldsAnEntryReady()
    {
        // An empty list is still a valid catalogue, so loading succeeds, and Rotate has to end
        // although there is nothing to walk over.
        var manager = f.Run("", 0, builtIn: "{\"items\": []}");
        Assert.Equal(MiniXPromoManager.State.Initialized, manager.InitState);
        Assert.Null(manager.ShowableOne);
        manager.Rotate();
        f.Settle();
        Assert.Equal(MiniXPromoManager.RotateState.None, manager.Rotation);
    }

    [Fact]
    public void RotateWhileASearchRunsIsIgnoredAndAFailedDownloadMovesTheWalkOn()
    {
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("slow", "slow.mp4", "v/slow.mp4"), f.Entry("broken", "broken.mp4", "v/broken.mp4"), f.Entry("last", "meteor-mayhem.mp4")));
        f.Serve("v/slow.mp4", VideoBytes);
        f.Serve("v/broken.mp4", "gone", status: 500);
        var manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal("slow", manager.ShowableOne?.id);

        // Set only after the first run, so that \"slow\" is already held and just the next
        // download takes long enough for the Finding state to be seen.
        f.VideoDelay = TimeSpan.FromMilliseconds(300);
        manager.Rotate(); // to "broken": its download is under way ...
        Assert.Equal(MiniXPromoManager.RotateState.Finding, manager.Rotation);
        manager.Rotate(); // ... so this one changes nothing
        Assert.Equal("slow", manager.ShowableOne?.id); // still held while the search runs
        f.Settle();

        // The walk goes from \"slow\" to \"broken\", whose status 500 fails it, and on to
        // \"last\". The single request below shows that the failure is not retried within the
        // search.
        Assert.Equal("last", manager.ShowableOne?.id);
        Assert.Equal(1, f.RequestsOf("v/broken.mp4"));
        Assert.False(File.Exists(Path.Combine(f.Cache, "broken.mp4")));
        Assert.False(File.Exists(Path.Combine(f.Cache, "broken.mp4.version")));
    }

    [Fact]
    public void AFailedCatalogueDownloadUsesTheCachedOneAboveVersion2AndStoresNothing()
    {
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("cached", "meteor-mayhem.mp4")));
        f.Run(f.Url("cat.json"), 5);
        // The same address now answers 503, and asking for version 6 over the stored 5 forces the
        // download attempt.
        f.Serve("cat.json", "down for maintenance", status: 503);

        f.Run(f.Url("cat.json"), 6);

        Assert.Equal(["cached"], Ids);
        // Version 5 must stay stored: recording 6 would pass the old text off as the new one.
        Assert.Equal(5, StoredVersion);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("503"));
    }

    [Fact]
    public void ACachedCatalogueLargerThanADownloadMayBeIsNotReadAndTheBuiltInOneIsUsed()
    {
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("cached", "meteor-mayhem.mp4")));
        f.Run(f.Url("cat.json"), 5);
        // Trailing spaces keep the JSON valid, so size alone can be the reason for refusing it.
        // The text plus MAX_CONFIG_BYTES spaces is certain to exceed the limit.
        File.AppendAllText(Path.Combine(f.Cache, "Config.json"), new string(' ', (int)MiniXPromoManager.MAX_CONFIG_BYTES));
        f.Serve("cat.json", "down for maintenance", status: 503);

        f.Run(f.Url("cat.json"), 6);

        Assert.Equal(["meteor_mayhem", "crowd_control", "pocket_parade"], Ids);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("above the limit"));
    }

    [Fact]
    public void CrossPromotionStartsOnlyWhenEnabledForThePlayer()
    {
        var manager = f.Run("", 0, enabled: false);
        // The state stays None, so the manager has not even loaded the built-in catalogue.
        Assert.Equal(MiniXPromoManager.State.None, manager.InitState);
        Assert.Null(manager.ShowableOne);
    }
}
