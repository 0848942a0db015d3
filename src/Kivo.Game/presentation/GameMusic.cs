using Kivo;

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

    /// <summary>Follows the music switch at once: off stops the music, on starts the wanted music again.</summary>
    public static void SwitchChanged(bool on)
    {
        var manager = GameSounds.Manager;
        if (manager is null) return;
        if (!on) manager.StopMusic();
        else if (wanted.Length > 0) manager.PlayMusic(wanted, loop: true);
    }
}
