namespace Kivo.Engine.Audio;

/// <summary>Plays clips as voices; a voice is a number the backend hands out. All calls on the main thread.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; 0 when it could not be started.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>
    /// Holds every voice, and every voice started while held, until called with false; voices
    /// paused one by one stay paused after the release. Used while the game is covered (an advert).
    /// </summary>
    void SetAllPaused(bool paused);

    /// <summary>
    /// Lets one voice play on while <see cref="SetAllPaused"/> holds the others (true), or makes it
    /// wait with them again (false): the sounds of whatever covers the paused game.
    /// </summary>
    void SetIgnoresHold(int voice, bool ignores);

    /// <summary>Playing or paused (not finished, not stopped).</summary>
    bool IsActive(int voice);

    /// <summary>Once per frame with the real time that passed: restarts loops, releases finished voices.</summary>
    void Update(float realDeltaTime);
}
