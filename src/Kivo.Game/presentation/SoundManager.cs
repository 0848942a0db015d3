using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Tweens;

namespace Kivo;

/// <summary>
/// Plays sound effects and music named by key: the path of a clip below the resource folder
/// "Audio/". Clips are loaded on first use (or preloaded at creation from <see cref="list"/>) and
/// cached by key. Plain effects share one source and start at most once per spacing time;
/// pitched effects each borrow a source from a pool that grows to the largest overlap and never
/// shrinks; music has a source of its own, and so have the effects heard over the game's pause.
/// The player's switches are asked at every request.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string AUDIO_FOLDER = "Audio/";

    private AudioSource sfxPlayer = null!;
    private AudioSource musicPlayer = null!;
    private AudioSource? overPausePlayer;
    private string currentMusicKey = "";
    private readonly LinkedList<AudioSource> pitchedSfxPlayers = new();

    /// <summary>Keys loaded at creation (scene data; none for a manager made on demand).</summary>
    public List<string>? list;

    private readonly Dictionary<string, AudioClip> dict = new(StringComparer.Ordinal);
    private float oneShotThreshDuration = 0.01f;
    private float oneShotThreshTime;

    // Each pooled source keeps its own list node and its own "give me back" call, so lending one
    // out and taking it back allocates nothing.
    private readonly Dictionary<AudioSource, PooledPlayer> pooled = new();
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    [RuntimeState] private Tween pendingMusicStart; // a handle to a running tween means nothing in a copy

    private sealed class PooledPlayer
    {
        public required AudioSource Source;
        public required LinkedListNode<AudioSource> Node;
        public required Action GiveBack;
    }

    /// <summary>Some music was asked for and not stopped (also when its clip is missing and nothing sounds).</summary>
    public bool MusicPlaying => !string.IsNullOrEmpty(currentMusicKey);

    /// <summary>Sources lent to pitched effects that have not come back yet, and those waiting in the pool (for tools and tests).</summary>
    public int PitchedSources => pooled.Count;

    /// <summary>Sources waiting in the pool.</summary>
    public int IdlePitchedSources => pitchedSfxPlayers.Count;

    protected override void OnCreated()
    {
        // Also here, not only before the first frame: a manager made on first use and asked to
        // play in that same frame must not hold its very first effect back.
        oneShotThreshTime = oneShotThreshDuration;
        var found = SceneObject.GetComponents<AudioSource>();
        if (found.Count <= 1)
        {
            // A single source on the object stays there unused: effects and music need one each.
            sfxPlayer = SceneObject.AddComponent<AudioSource>();
            musicPlayer = SceneObject.AddComponent<AudioSource>();
        }
        else
        {
            sfxPlayer = found[0];
            musicPlayer = found[1];
        }
        if (list is null) return;
        foreach (var key in list) LoadAudioClip(key);
    }

    protected override void OnFirstFrame() => oneShotThreshTime = oneShotThreshDuration;

    protected override void OnFrame()
    {
        oneShotThreshTime += World.Clock.FrameTime;
        FollowDuck();
    }

    private float duckDepth;
    private float duckHold;
    private float duckRelease = 1f;
    private float duckLeft;

    /// <summary>How far the music is turned down now (0: not at all).</summary>
    public float MusicDuck => duckLeft > 0f ? CurrentDuck() : 0f;

    /// <summary>
    /// Turns the music down by <paramref name="depth"/> (a share of its volume) under a big sound:
    /// at once, for <paramref name="hold"/> seconds, then back up over <paramref name="release"/>
    /// (real time). A deeper duck takes over a shallower one still running.
    /// </summary>
    public void DuckMusic(float depth, float hold, float release)
    {
        if (!(depth > 0f) || !(release > 0f) || !(hold >= 0f)) throw new ArgumentOutOfRangeException(nameof(depth), $"A duck needs a depth above 0, a hold of 0 or more and a release above 0, got {depth}, {hold}, {release}");
        depth = MathF.Min(depth, 1f);
        if (duckLeft > 0f && CurrentDuck() > depth) return;
        (duckDepth, duckHold, duckRelease, duckLeft) = (depth, hold, release, hold + release);
        musicPlayer.Volume = 1f - depth;
    }

    private float CurrentDuck() => duckLeft > duckRelease ? duckDepth : duckDepth * (duckLeft / duckRelease);

    private void FollowDuck()
    {
        if (duckLeft <= 0f) return;
        duckLeft -= World.Clock.UnscaledFrameTime;
        musicPlayer.Volume = duckLeft > 0f ? 1f - CurrentDuck() : 1f;
    }

    /// <summary>A plain effect; at most one starts per spacing time (0.01 s, so one per frame).</summary>
    public void PlaySFX(string key)
    {
        if (!Preference.Instance.SfxOn || oneShotThreshTime < oneShotThreshDuration) return;
        // Before the look-up: a request for a missing clip holds the others back too.
        oneShotThreshTime = 0f;
        var clip = GetAudioClip(key);
        if (clip is not null) sfxPlayer.PlayOneShot(clip);
    }

    /// <summary>An effect at <paramref name="pitch"/> (positive; 1 = as recorded) on a source of its own, with no spacing.</summary>
    public void PlaySFX(string key, float pitch)
    {
        if (!(pitch > 0f) || float.IsInfinity(pitch)) throw new ArgumentOutOfRangeException(nameof(pitch), $"Pitch of sound '{key}' must be positive, got {pitch}");
        if (!Preference.Instance.SfxOn) return;
        var clip = GetAudioClip(key);
        if (clip is null) return;
        var player = Borrow();
        player.Source.Pitch = pitch;
        player.Source.PlayOneShot(clip);
        // Real seconds of the clip as recorded: neither the game's time scale nor the pitch counts.
        World.Tweens().DelayedCall(clip.Length, player.GiveBack, realTime: true).LinkTo(this);
    }

    /// <summary>
    /// An effect at its recorded pitch heard while the game is paused, for what covers the game (an
    /// advert opening, a dialog's clicks), with no spacing. Only the application being away holds
    /// it, as every sound.
    /// </summary>
    public void PlaySFXOverPause(string key)
    {
        if (!Preference.Instance.SfxOn) return;
        var clip = GetAudioClip(key);
        if (clip is null) return;
        if (overPausePlayer is null)
        {
            overPausePlayer = SceneObject.AddComponent<AudioSource>();
            overPausePlayer.IgnoreHold = !World.IsPaused;
        }
        overPausePlayer.PlayOneShot(clip);
    }

    protected override void OnPaused(bool paused)
    {
        if (overPausePlayer is not null) overPausePlayer.IgnoreHold = !paused;
    }

    /// <summary>Starts the music for <paramref name="key"/> after <paramref name="delay"/> seconds; the current key again does nothing.</summary>
    public void PlayMusic(string key, bool loop = false, float delay = 0f)
    {
        if (!Preference.Instance.MusicOn || key == currentMusicKey) return;
        // Before the look-up: a key whose clip is missing still becomes the current one.
        currentMusicKey = key;
        var clip = GetAudioClip(key);
        if (clip is null) return;
        pendingMusicStart.Kill();
        musicPlayer.Stop();
        musicPlayer.Clip = clip;
        musicPlayer.Loop = loop;
        if (delay > 0f) pendingMusicStart = World.Tweens().DelayedCall(delay, StartMusicNow, realTime: true).LinkTo(this);
        else musicPlayer.Play();
    }

    public void StopMusic()
    {
        currentMusicKey = "";
        pendingMusicStart.Kill();
        musicPlayer.Stop();
    }

    /// <summary>Starts the current music again if it is not playing (after it was stopped underneath, or ended).</summary>
    public void ResumeMusic()
    {
        if (!Preference.Instance.MusicOn || string.IsNullOrEmpty(currentMusicKey) || musicPlayer.IsPlaying) return;
        StartMusicNow();
    }

    public void SetLoopMusic(bool value) => musicPlayer.Loop = value;

    private void StartMusicNow()
    {
        pendingMusicStart.Kill();
        musicPlayer.Play();
    }

    private PooledPlayer Borrow()
    {
        var node = pitchedSfxPlayers.First;
        if (node is not null)
        {
            pitchedSfxPlayers.RemoveFirst();
            return pooled[node.Value];
        }
        return AddPooledPlayer();
    }

    // Apart from Borrow: its lambda captures the new player, and a method holding that capture
    // allocates it on every call, also when the pool has a source to lend.
    private PooledPlayer AddPooledPlayer()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        var player = new PooledPlayer { Source = source, Node = new LinkedListNode<AudioSource>(source), GiveBack = null! };
        player.GiveBack = () => GiveBack(player);
        pooled.Add(source, player);
        return player;
    }

    private void GiveBack(PooledPlayer player)
    {
        if (player.Node.List is null) pitchedSfxPlayers.AddLast(player.Node);
    }

    private AudioClip? GetAudioClip(string key) => dict.TryGetValue(key, out var clip) ? clip : LoadAudioClip(key);

    // A clip that is not there is normal (nothing plays, nothing is said, and it is looked for
    // again next time); one that is there but cannot be read is said once.
    private AudioClip? LoadAudioClip(string key)
    {
        try
        {
            var path = AUDIO_FOLDER + key;
            var resources = GameResources.Resources;
            AudioClip? clip = null;
            if (resources.TryLoad<AudioClip>(path, out var registered)) clip = registered;
            else if (resources.TryLoadBytes(path, out var bytes)) clip = AudioClip.FromWav(bytes, key);
            if (clip is not null) dict.Add(key, clip);
            return clip;
        }
        catch (Exception e)
        {
            if (unreadable.Add(key)) Log.Warning($"Sound '{key}' could not be loaded and stays silent: {e.Message}");
            return null;
        }
    }
}
