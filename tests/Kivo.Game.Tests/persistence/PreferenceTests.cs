/*
 * Checks the sound, music and vibration switches and the rating flag, which live as integers in
 * the settings store. A missing entry reads as a default, and for music that default can come from
 * the remote config. The tests change values, run a frame, restart the game on the same data
 * folder and read again, with Config.Init called after the restart where the config matters.
 */
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

public sealed class PreferenceTests : IDisposable
{
    private readonly RestartableHost game;

    /// <summary>
    /// The callback gets the data folder and points the remote config at a file inside it, so a
    /// test can supply config by writing that file and restarting.
    /// </summary>
    public PreferenceTests() => game = new RestartableHost(afterStart: data =>
        RemoteConfig.Service = new HttpRemoteConfigService(null, data.File("RemoteConfig.json"), TimeSpan.FromSeconds(1)));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up through the game at each use, so that a test does not hold on to a host from
    /// before a restart.
    /// </summary>
    private HeadlessHost host => game.Host;
    private TempFolder folder => game.Folder;

    private void Restart() => game.Restart();

    [Fact]
    public void AnEmptyStoreGivesEffectsAndVibrationOnAndMusicOff()
    {
        var p = Preference.Instance;
        Assert.Equal((true, false, true), (p.SfxOn, p.MusicOn, p.VibrationOn));
        Assert.False(Statistics.Instance.RatingRequestShown);
        // Reading a default must not store it, or a later change of the configured default would
        // have no effect.
        Assert.False(PlatformServices.Settings.HasKey(Preference.OPTION_MUSIC));
    }

    [Fact]
    public void SwitchesPersistAcrossARestart()
    {
        Preference.Instance.SfxOn = false;
        Preference.Instance.VibrationOn = false;
        Preference.Instance.MusicOn = true;
        Statistics.Instance.RatingRequestShown = true;
        host.Step();

        Restart();

        var p = Preference.Instance;
        Assert.Equal((false, true, false), (p.SfxOn, p.MusicOn, p.VibrationOn));
        Assert.True(Statistics.Instance.RatingRequestShown);
        // The fallback of -1 tells a stored 0 from an entry that is missing.
        Assert.Equal(0, PlatformServices.Settings.GetInt("OPTION_SFX", -1));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void AStoredValueReadsAsOnWhenPositive(int stored, bool on)
    {
        foreach (var key in new[] { "OPTION_SFX", "OPTION_MUSIC", "OPTION_VIBRATION", "RatingRequestShown" })
            PlatformServices.Settings.SetInt(key, stored);
        var p = Preference.Instance;
        Assert.Equal((on, on, on, on), (p.SfxOn, p.MusicOn, p.VibrationOn, Statistics.Instance.RatingRequestShown));
    }

    [Fact]
    public void MusicFollowsTheConfiguredDefaultUntilThePlayerSetsIt()
    {
        File.WriteAllText(folder.File("RemoteConfig.json"), "{\"default_music\": true}");
        Restart();
        Config.Instance.Init();
        Assert.True(Preference.Instance.MusicOn);
        Assert.False(PlatformServices.Settings.HasKey(Preference.OPTION_MUSIC));

        // An explicit choice is stored even when it is "off", so it beats the configured default
        // of true after the restart.
        Preference.Instance.MusicOn = false;
        host.Step();
        Restart();
        Config.Instance.Init();
        Assert.False(Preference.Instance.MusicOn);
    }

    [Fact]
    public void SettingASwitchToItsValueStillWritesTheEntry()
    {
        var p = Preference.Instance;
        Assert.False(PlatformServices.Settings.HasKey(Preference.OPTION_SFX));
        // SfxOn reads true by default, so assigning it to itself turns an absent entry into a
        // stored 1.
        p.SfxOn = p.SfxOn;
        Assert.Equal(1, PlatformServices.Settings.GetInt(Preference.OPTION_SFX, -1));
    }
}
