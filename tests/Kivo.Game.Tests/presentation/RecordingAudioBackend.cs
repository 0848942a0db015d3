/*
 * Wraps the silent backend for tests that ask which clips were played. Play notes the clip's name
 * and remembers which voice it got, and Sounding later joins those voices with the inner backend's
 * own state. The other calls pass straight through.
 */
using Kivo.Engine.Audio;

namespace Kivo.Game.Tests.presentation;

/// <summary>The silent backend, noting the name of every clip it is asked to play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend inner = new();

    /// <summary>
    /// Entries stay after a voice ends, so a name alone does not mean the clip sounds. If a voice
    /// number is given out again, the newer clip replaces the older name.
    /// </summary>
    private readonly Dictionary<int, string> names = new();

    public List<string> Played { get; } = new();

    /// <summary>Whether a voice of the clip of that name is playing (or paused) now.</summary>
    public bool Sounding(string clip) => names.Any(v => v.Value == clip && inner.IsActive(v.Key));

    public int ActiveVoices => inner.ActiveVoices;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // The name is noted before the inner call, so Played holds requests in order, repeats
        // included.
        Played.Add(clip.Name);
        var voice = inner.Play(clip, volume, pitch, loop);
        names[voice] = clip.Name;
        return voice;
    }

    public void Stop(int voice) => inner.Stop(voice);

    public void Pause(int voice) => inner.Pause(voice);

    public void Resume(int voice) => inner.Resume(voice);

    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);

    public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);

    public void SetAllPaused(bool paused) => inner.SetAllPaused(paused);

    public void SetIgnoresHold(int voice, bool ignores) => inner.SetIgnoresHold(voice, ignores);

    public bool IsActive(int voice) => inner.IsActive(voice);

    public void Update(float realDeltaTime) => inner.Update(realDeltaTime);
}
