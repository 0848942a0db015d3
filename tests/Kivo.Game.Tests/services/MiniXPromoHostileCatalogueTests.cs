/*
 * Feeds the promo manager bad file names, malformed texts, unplayable videos and more data than
 * its cache may hold, and checks what is left on disk and which entry is shown. Tests go through
 * PromoFixture, whose cache, settings and request counts carry over from one Run to the next. A
 * refused entry must not stop the ones after it, so most catalogues pair a bad entry with a good
 * one. Video preparation needs repeated asking, which AskForVideos does by alternating requests
 * with passing time.
 */
using System.Text;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.services;

/// <summary>Catalogues written to do harm: nothing outside the cache changes, and broken texts are not kept.</summary>
public sealed class MiniXPromoHostileCatalogueTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cases fall into three groups: names that lead out of the cache or into a subfolder,
    /// names the cache uses for its own files (the catalogue, version and unplayable markers,
    /// temporary downloads), and the empty name.
    /// </summary>
    [Theory]
    [InlineData("../save.dat")]
    [InlineData("../../outside.mp4")]
    [InlineData("/tmp/absolute.mp4")]
    [InlineData("sub/inner.mp4")]
    [InlineData("sub\\\\inner.mp4")]
    [InlineData("..")]
    [InlineData("Config.json")]
    [InlineData("good.mp4.version")]
    [InlineData("good.mp4.unplayable")]
    [InlineData(".good.mp4.123.abc.tmp")]
    [InlineData("")]
    public void AnEntryWhoseFileIsNotAPlainNameIsSkippedAndNothingOutsideTheCacheIsWritten(string file)
    {
        var save = Path.Combine(f.Data.Path, "save.dat");
        // This run without an address leaves a save.dat behind, giving the test real bytes to
        // compare; reading it would throw if it were missing.
        f.Run("", 0);
        var saveBefore = File.ReadAllBytes(save);
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("evil", file, "v/evil.mp4"), f.Entry("good", "good.mp4", "v/good.mp4")));
        f.Serve("v/evil.mp4", Encoding.ASCII.GetBytes("overwritten"));
        f.Serve("v/good.mp4", Encoding.ASCII.GetBytes("video"));

        var manager = f.Run(f.Url("cat.json"), 5);

        Assert.Equal(["good"], manager.Items.Select(i => i.id));
        Assert.Equal("good", manager.ShowableOne?.id);
        // The entry is dropped before any download, so its address is never requested.
        Assert.Equal(0, f.RequestsOf("v/evil.mp4"));
        Assert.Equal(saveBefore, File.ReadAllBytes(save));
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("evil") && m.Contains("plain file name"));
    }

    [Fact]
    public void CleaningUpAfterAHostilePreviousCatalogueDeletesNothingOutsideTheCache()
    {
        var victim = Path.Combine(f.Data.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Run first so that the cache folder exists before a catalogue is planted in it.
        f.Run("", 0);
        // A cached catalogue as an older build (or a tampered file) left it.
        File.WriteAllText(Path.Combine(f.Cache, "Config.json"), PromoFixture.Catalogue(f.Entry("old", "../victim.txt", "v/old.mp4")));
        // With 5 stored and 6 asked for, the next run compares the planted catalogue with the new
        // one. \"old\" is no longer listed, so its file name comes up for deletion.
        PlatformServices.Settings.SetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, 5);
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("new", "meteor-mayhem.mp4")));

        f.Run(f.Url("cat.json"), 6);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(6, PlatformServices.Settings.GetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, -1));
    }

    /// <summary>
    /// Four ways to fail: no JSON at all, JSON without items, a bare null, and a field of the wrong
    /// type.
    /// </summary>
    [Theory]
    [InlineData("this is no catalogue")]
    [InlineData("{\"entries\": []}")]
    [InlineData("null")]
    [InlineData("{\"items\": [{\"version\": \"high\"}]}")]
    public void ADownloadedTextThatIsNotACatalogueIsNotCachedAndItsVersionNotStored(string text)
    {
        f.Serve("cat.json", text);

        var manager = f.Run(f.Url("cat.json"), 5);

        Assert.Equal(["meteor_mayhem", "crowd_control", "pocket_parade"], manager.Items.Select(i => i.id));
        Assert.False(File.Exists(Path.Combine(f.Cache, "Config.json")));
        Assert.Equal(-1, PlatformServices.Settings.GetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, -1));

        // The version is still 5. It is fetched again only because the failed attempt stored
        // nothing; a stored 5 would have stopped the second download.
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("fixed", "meteor-mayhem.mp4")));
        manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal(["fixed"], manager.Items.Select(i => i.id)); // the same version is fetched again
    }

    /// <summary>
    /// Two dots are refused anywhere in the name, even in \"a..b.mp4\", and the catalogue's name is
    /// refused in any letter case. Null gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("plain.mp4", true)]
    [InlineData("with space.webm", true)]
    [InlineData("a..b.mp4", false)]
    [InlineData("C:video.mp4", false)]
    [InlineData("nul\u0000byte.mp4", false)]
    [InlineData("config.JSON", false)]
    [InlineData(null, false)]
    public void OnlyPlainFileNamesPass(string? name, bool plain) => Assert.Equal(plain, MiniXPromoItem.IsPlainFileName(name));

    /// <summary>Asks for the held entry's video once a second, as the break step does, for <paramref name="seconds"/>.</summary>
    private void AskForVideos(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            // Each round asks, lets a second pass and then waits for pending work, so a failure in
            // one round can move the rotation on before the next request.
            f.Manager.PrepareVideo();
            f.Seconds(1f);
            f.Settle();
        }
    }

    [Fact]
    public void AnEntryWhoseVideoCannotBePreparedIsSkippedWithOneWarningUntilItsVersionChanges()
    {
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("broken", "broken.mp4", "v/broken.mp4"), f.Entry("good", "good.mp4", "v/good.mp4")));
        f.Serve("v/broken.mp4", Encoding.ASCII.GetBytes("this is not a video"));
        f.Serve("v/good.mp4", Encoding.ASCII.GetBytes("video"));
        // Makes the fixture's video player fail on this file name, while the download itself
        // succeeds. That is why \"broken\" is still the held entry right after the run.
        f.Video.Undecodable.Add("broken.mp4");

        var manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal("broken", manager.ShowableOne?.id);
        AskForVideos(6);

        // One try, one warning; the rotation moved on to the entry that plays.
        Assert.Single(f.Video.Opened, o => o.EndsWith("broken.mp4"));
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("broken") && m.Contains("until its version changes"));
        Assert.Equal("good", manager.ShowableOne?.id);
        Assert.True(manager.VideoPrepared);

        // The next run remembers it: no download, no probe.
        f.Video.Opened.Clear();
        manager = f.Run(f.Url("cat.json"), 5);
        AskForVideos(3);
        // The count includes the first run, so 1 means nothing was fetched this time.
        Assert.Equal(1, f.RequestsOf("v/broken.mp4"));
        Assert.DoesNotContain(f.Video.Opened, o => o.EndsWith("broken.mp4"));
        Assert.True(manager.Items.Single(i => i.id == "broken").Unplayable);

        // A new version of the entry is tried again.
        f.Video.Undecodable.Clear();
        // Both versions rise: the entry's 2 outdates the unplayable mark, and the catalogue's 6 in
        // the next call gets the new text downloaded in place of the cached one.
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("broken", "broken.mp4", "v/broken.mp4", version: 2), f.Entry("good", "good.mp4", "v/good.mp4")));
        manager = f.Run(f.Url("cat.json"), 6);
        Assert.Equal(2, f.RequestsOf("v/broken.mp4"));
        Assert.Equal("broken", manager.ShowableOne?.id);
        // The marker must go with the old version, or the new video would be passed over again.
        Assert.False(File.Exists(Path.Combine(f.Cache, "broken.mp4" + MiniXPromoItem.UNPLAYABLE_SUFFIX)));
    }

    [Fact]
    public void TheVideoCacheKeepsWithinItsCapByRemovingTheOldestVideos()
    {
        const long cap = 3000;
        // Three videos take 2700 bytes, within the cap of 3000; a fourth would make 3600.
        var big = new byte[900]; // three fit, four do not
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) f.Serve($"v/{n}.mp4", big);
        f.Serve("cat.json", PromoFixture.Catalogue(names.Select(n => f.Entry(n, $"{n}.mp4", $"v/{n}.mp4")).ToArray()));

        // The cap is set before the first download, as scene data would set it.
        var manager = f.Run(f.Url("cat.json"), 5, beforeInit: m => m.cacheBytesCap = cap);
        // Walk the whole row: each turn downloads the next video.
        for (var i = 0; i < names.Length - 1; i++)
        {
            manager.Rotate();
            f.Settle();
        }

        var cached = names.Where(n => File.Exists(Path.Combine(f.Cache, $"{n}.mp4"))).ToArray();
        // \"a\" was downloaded first, so it is the one removed when \"d\" arrives, which brings
        // the total back to 2700.
        Assert.Equal(["b", "c", "d"], cached);
        // The version file has to go with its video, and the entry must stop counting as
        // available.
        Assert.False(File.Exists(Path.Combine(f.Cache, "a.mp4" + MiniXPromoItem.VERSION_SUFFIX)));
        Assert.False(manager.Items.Single(i => i.id == "a").Available);
        Assert.True(cached.Sum(n => new FileInfo(Path.Combine(f.Cache, $"{n}.mp4")).Length) <= cap);
    }
}
