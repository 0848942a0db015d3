/// <summary>
/// The music the game wants now, kept apart from what sounds: switching the music off stops it,
/// switching it on again starts the wanted music again, and asking for the music already wanted
/// (a rebuilt battle) lets it play on without starting over.
/// </summary>
public static class GameMusic
{
    private static string wanted = "";

    static GameMusic() => Kivo.Engine.Core.StaticState.Register(static () => wanted = "");

    /// <summary>The key of the music asked for last; empty for none.</summary>
    public static string Wanted => wanted;

    /// <summary>Loops <paramref name="key"/> from now on (when the music switch is on).</summary>
    public static void Play(string key)
    {
        wanted = key;
        GameSounds.Manager?.PlayMusic(key, loop: true);
    }

    /// <summary>How far the music dips under the biggest impacts, for how long, and how fast it comes back.</summary>
    public const float DuckDepth = 0.55f;
    public const float DuckHold = 0.25f;
    public const float DuckRelease = 0.9f;

    /// <summary>Lets the biggest impacts (a meteor, a building breaking) be heard: the music dips under them for a moment.</summary>
    public static void DuckUnderImpact() => GameSounds.Manager?.DuckMusic(DuckDepth, DuckHold, DuckRelease);

    /// <summary>Follows the music switch at once: off stops the music, on starts the wanted music again.</summary>
    public static void SwitchChanged(bool on)
    {
        var manager = GameSounds.Manager;
        if (manager is null) return;
        if (!on) manager.StopMusic();
        else if (wanted.Length > 0) manager.PlayMusic(wanted, loop: true);
    }
}
