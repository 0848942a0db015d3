using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The player's switches for sound effects, music and vibration, each stored in the settings
/// store (1 on, 0 off) the moment it is set. Music follows the configured default until the
/// player sets it once.
/// </summary>
public sealed class Preference : Singleton<Preference>
{
    public const string OPTION_SFX = "OPTION_SFX";
    public const string OPTION_MUSIC = "OPTION_MUSIC";
    public const string OPTION_VIBRATION = "OPTION_VIBRATION";

    private bool sfxOn;
    private bool musicOn = true;
    private bool vibrationOn = true;

    public bool SfxOn
    {
        get => sfxOn;
        set
        {
            sfxOn = value;
            Store(OPTION_SFX, value);
        }
    }

    public bool MusicOn
    {
        get => musicOn;
        set
        {
            musicOn = value;
            Store(OPTION_MUSIC, value);
        }
    }

    public bool VibrationOn
    {
        get => vibrationOn;
        set
        {
            vibrationOn = value;
            Store(OPTION_VIBRATION, value);
        }
    }

    /// <summary>The stored music choice if the player ever made one, else the configured default. Never writes the store.</summary>
    public void SetMusicToDefault()
    {
        var settings = PlatformServices.Settings;
        musicOn = settings.HasKey(OPTION_MUSIC) ? settings.GetInt(OPTION_MUSIC) > 0 : Config.Instance.DefaultMusic;
    }

    protected override void OnCreated()
    {
        var settings = PlatformServices.Settings;
        sfxOn = settings.GetInt(OPTION_SFX, 1) > 0;
        SetMusicToDefault();
        vibrationOn = settings.GetInt(OPTION_VIBRATION, 1) > 0;
    }

    private static void Store(string key, bool on) => PlatformServices.Settings.SetInt(key, on ? 1 : 0);
}
