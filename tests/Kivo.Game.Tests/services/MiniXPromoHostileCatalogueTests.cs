using System.Text;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo.Game.Tests.services;

/// <summary>Catalogues written to do harm: nothing outside the cache changes, and broken texts are not kept.</summary>
public sealed class MiniXPromoHostileCatalogueTests : IDisposable
{
    private readonly PromoFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("../save.dat")]
    [InlineData("../../outside.mp4")]
    [InlineData("/tmp/absolute.mp4")]
    [InlineData("sub/inner.mp4")]
    [InlineData("sub\\\\inner.mp4")]
    [InlineData("..")]
    [InlineData("Config.json")]
    [InlineData("")]
    public void AnEntryWhoseFileIsNotAPlainNameIsSkippedAndNothingOutsideTheCacheIsWritten(string file)
    {
        var save = Path.Combine(f.Data.Path, "save.dat");
        f.Run("", 0);
        var saveBefore = File.ReadAllBytes(save);
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("evil", file, "v/evil.mp4"), f.Entry("good", "good.mp4", "v/good.mp4")));
        f.Serve("v/evil.mp4", Encoding.ASCII.GetBytes("overwritten"));
        f.Serve("v/good.mp4", Encoding.ASCII.GetBytes("video"));

        var manager = f.Run(f.Url("cat.json"), 5);

        Assert.Equal(["good"], manager.Items.Select(i => i.id));
        Assert.Equal("good", manager.ShowableOne?.id);
        Assert.Equal(0, f.RequestsOf("v/evil.mp4"));
        Assert.Equal(saveBefore, File.ReadAllBytes(save));
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("evil") && m.Contains("plain file name"));
    }

    [Fact]
    public void CleaningUpAfterAHostilePreviousCatalogueDeletesNothingOutsideTheCache()
    {
        var victim = Path.Combine(f.Data.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        f.Run("", 0);
        // A cached catalogue as an older build (or a tampered file) left it.
        File.WriteAllText(Path.Combine(f.Cache, "Config.json"), PromoFixture.Catalogue(f.Entry("old", "../victim.txt", "v/old.mp4")));
        PlatformServices.Settings.SetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, 5);
        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("new", "meteor-mayhem.mp4")));

        f.Run(f.Url("cat.json"), 6);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(6, PlatformServices.Settings.GetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, -1));
    }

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

        f.Serve("cat.json", PromoFixture.Catalogue(f.Entry("fixed", "meteor-mayhem.mp4")));
        manager = f.Run(f.Url("cat.json"), 5);
        Assert.Equal(["fixed"], manager.Items.Select(i => i.id)); // the same version is fetched again
    }

    [Theory]
    [InlineData("plain.mp4", true)]
    [InlineData("with space.webm", true)]
    [InlineData("a..b.mp4", false)]
    [InlineData("C:video.mp4", false)]
    [InlineData("nul\u0000byte.mp4", false)]
    [InlineData("config.JSON", false)]
    [InlineData(null, false)]
    public void OnlyPlainFileNamesPass(string? name, bool plain) => Assert.Equal(plain, MiniXPromoItem.IsPlainFileName(name));
}
