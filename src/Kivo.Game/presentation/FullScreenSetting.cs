using Kivo.Engine.Platform;

/// <summary>
/// Whether the game fills the screen, kept in the settings store ("OPTION_FULLSCREEN": 1 full
/// screen, 0 a window) so the next start comes up as the player left it; F11 turns it over.
/// </summary>
public static class FullScreenSetting
{
    public const string KEY = "OPTION_FULLSCREEN";

    public static bool On
    {
        get => PlatformServices.Settings.GetInt(KEY, 0) == 1;
        set => PlatformServices.Settings.SetInt(KEY, value ? 1 : 0);
    }

    /// <summary>Gives the window the stored choice.</summary>
    public static void Apply() => PlatformServices.Window.SetFullScreen(On);

    /// <summary>Turns full screen over and remembers it.</summary>
    public static void Toggle()
    {
        On = !On;
        Apply();
    }
}
