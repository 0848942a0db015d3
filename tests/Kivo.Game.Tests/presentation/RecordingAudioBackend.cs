using Kivo.Engine.Audio;

namespace Kivo.Game.Tests.Presentation;

/// <summary>The silent backend, noting the name of every clip it is asked to play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend inner = new();

    public List<string> Played { get; } = new();

    public int ActiveVoices => inner.ActiveVoices;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.Name);
        return inner.Play(clip, volume, pitch, loop);
    }

    public void Stop(int voice) => inner.Stop(voice);

    public void Pause(int voice) => inner.Pause(voice);

    public void Resume(int voice) => inner.Resume(voice);

    public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => inner.SetPitch(voice, pitch);

    public void SetLoop(int voice, bool loop) => inner.SetLoop(voice, loop);

    public void SetAllPaused(bool paused) => inner.SetAllPaused(paused);

    public bool IsActive(int voice) => inner.IsActive(voice);

    public void Update(float realDeltaTime) => inner.Update(realDeltaTime);
}
