using Kivo;
using Kivo.Engine.Core;

/// <summary>
/// The game's sounds by key (files made by tools/synth/make_sounds.py under "Audio/") and the
/// ways the game plays them through <see cref="SoundManager"/>: plain, pitched (for effects that
/// pile up, each a little higher or lower than the last) and at most once in a while. Requests
/// made while the application shuts down are dropped quietly.
/// </summary>
public static class GameSounds
{
    public const string MeteorLaunch = "meteor_launch";
    public const string MeteorImpact = "meteor_impact";
    public const string BuildingBreak = "building_break";
    public const string DebrisLand = "debris_land";
    public const string CatapultRelease = "catapult_release";
    public const string ThrowStone = "throw_stone";
    public const string ThrowArrow = "throw_arrow";
    public const string ThrowSpear = "throw_spear";
    public const string ThrowAxe = "throw_axe";
    public const string ThrowUfo = "throw_ufo";
    public const string WeaponHit = "weapon_hit";
    public const string ZombieGroan = "zombie_groan";
    public const string ZombieHurt = "zombie_hurt";
    public const string ZombieDeath = "zombie_death";
    public const string CoinDrop = "coin_drop";
    public const string CoinBank = "coin_bank";
    public const string ButtonClick = "button_click";
    public const string PopupOpen = "popup_open";
    public const string PopupClose = "popup_close";
    public const string AdvertStart = "advert_start";
    public const string BattleMusic = "battle_music";

    /// <summary>Every effect, loaded when the sound manager is made so the first of each plays on time.</summary>
    public static readonly string[] Effects =
    [
        MeteorLaunch, MeteorImpact, BuildingBreak, DebrisLand, CatapultRelease, ThrowStone, ThrowArrow, ThrowSpear,
        ThrowAxe, ThrowUfo, WeaponHit, ZombieGroan, ZombieHurt, ZombieDeath, CoinDrop, CoinBank, ButtonClick,
        PopupOpen, PopupClose, AdvertStart,
    ];

    // A fixed walk round a semitone either side of the recorded pitch: overlapping copies of one
    // effect do not sound as one, and the battle's random numbers are left alone.
    private static readonly float[] Pitches = [1f, 1.06f, 0.95f, 1.1f, 0.92f, 1.03f, 0.97f, 1.08f];
    private static int nextPitch;
    private static readonly Dictionary<string, float> lastPlayed = new(StringComparer.Ordinal);

    static GameSounds() => StaticState.Register(static () =>
    {
        nextPitch = 0;
        lastPlayed.Clear();
    });

    /// <summary>The throw of a trooper of this kind.</summary>
    public static string Throw(TrooperType type) => type switch
    {
        TrooperType.Arrow => ThrowArrow,
        TrooperType.Spear => ThrowSpear,
        TrooperType.Axe => ThrowAxe,
        TrooperType.UFO => ThrowUfo,
        _ => ThrowStone,
    };

    /// <summary>The manager, or null while the application shuts down (or before a world runs).</summary>
    public static SoundManager? Manager =>
        SoundManager.Available && Preference.Available ? SoundManager.Instance : null;

    /// <summary>A plain effect (at most one of those starts per frame).</summary>
    public static void Play(string key) => Manager?.PlaySFX(key);

    /// <summary>An effect on a source of its own, at the next pitch of the walk.</summary>
    public static void PlayPitched(string key)
    {
        var manager = Manager;
        if (manager is null) return;
        var pitch = Pitches[nextPitch];
        nextPitch = (nextPitch + 1) % Pitches.Length;
        manager.PlaySFX(key, pitch);
    }

    /// <summary>
    /// An effect at its recorded pitch, outside the one-plain-effect-per-frame rule, heard over the
    /// game's pause: the sounds of what covers the game (an advert opening) and the interface
    /// sounds (a click, a popup coming or going). The dialogs that pause the game click too, and a
    /// sound held by the pause would play late, when the dialog has gone.
    /// </summary>
    public static void PlayOverPause(string key) => Manager?.PlaySFXOverPause(key);

    /// <summary>Plays unless the same key played less than <paramref name="seconds"/> ago (real time): a crowd groans, it does not roar.</summary>
    public static void PlayAtMostEvery(string key, float seconds, bool pitched = false)
    {
        var world = World.Current;
        if (world is null) return;
        var now = (float)world.Clock.RealTime;
        if (lastPlayed.TryGetValue(key, out var at) && now - at < seconds && now >= at) return;
        lastPlayed[key] = now;
        if (pitched) PlayPitched(key);
        else Play(key);
    }
}
