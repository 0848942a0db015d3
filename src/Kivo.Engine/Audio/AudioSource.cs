using Kivo.Engine.Core;

namespace Kivo.Engine.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, play/stop/pause, and one-shots that overlap
/// the main voice. Disabling or destroying the source stops what it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<int> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;
    private bool ignoreHold;
    private int voice;
    private bool paused;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) AudioOutput.Backend.SetVolume(voice, EffectiveVolume);
        }
    }

    /// <summary>Playback speed; 1 = as recorded. Must be positive.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Pitch of '{Name}' must be positive, got {value}");
            pitch = value;
            if (voice != 0) AudioOutput.Backend.SetPitch(voice, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) AudioOutput.Backend.SetLoop(voice, value);
        }
    }

    /// <summary>Silent but still running (music switched off keeps its place).</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (voice != 0) AudioOutput.Backend.SetVolume(voice, EffectiveVolume);
        }
    }

    /// <summary>
    /// Plays on while the backend holds every other voice (<see cref="IAudioBackend.SetAllPaused"/>):
    /// for the sounds of what covers a paused game. Applies to what the source plays now and later.
    /// </summary>
    public bool IgnoreHold
    {
        get => ignoreHold;
        set
        {
            if (ignoreHold == value) return;
            ignoreHold = value;
            if (voice != 0) AudioOutput.Backend.SetIgnoresHold(voice, value);
            foreach (var v in oneShots) AudioOutput.Backend.SetIgnoresHold(v, value);
        }
    }

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => voice != 0 && !paused && AudioOutput.Backend.IsActive(voice);

    public bool IsPaused => voice != 0 && paused && AudioOutput.Backend.IsActive(voice);

    private float EffectiveVolume => mute ? 0f : volume;

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        World.GetSystem<AudioSystem>();
        StopVoice();
        voice = AudioOutput.Backend.Play(Clip, EffectiveVolume, pitch, loop);
        if (ignoreHold && voice != 0) AudioOutput.Backend.SetIgnoresHold(voice, true);
        paused = false;
    }

    public void Stop()
    {
        StopVoice();
        foreach (var v in oneShots) AudioOutput.Backend.Stop(v);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice == 0 || paused) return;
        AudioOutput.Backend.Pause(voice);
        paused = true;
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        AudioOutput.Backend.Resume(voice);
        paused = false;
    }

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        World.GetSystem<AudioSystem>();
        oneShots.RemoveAll(static v => !AudioOutput.Backend.IsActive(v));
        var v = AudioOutput.Backend.Play(clip, mute ? 0f : Math.Clamp(volume * volumeScale, 0f, 1f), pitch, false);
        if (v == 0) return;
        if (ignoreHold) AudioOutput.Backend.SetIgnoresHold(v, true);
        oneShots.Add(v);
    }

    private void StopVoice()
    {
        if (voice == 0) return;
        AudioOutput.Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
