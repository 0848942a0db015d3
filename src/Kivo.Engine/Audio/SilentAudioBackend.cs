namespace Kivo.Engine.Audio;

/// <summary>
/// No sound, but voices behave as if they played: each lasts its clip's length over its pitch in
/// real time, loops last until stopped, paused voices wait (held ones too, unless they ignore the
/// hold). The default until a device is opened.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool IgnoresHold;
        public double Elapsed;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<int> finished = new();
    private int next;

    public int ActiveVoices => voices.Count;

    /// <summary>Every voice is held (<see cref="SetAllPaused"/>).</summary>
    public bool AllPaused { get; private set; }

    public void SetAllPaused(bool paused) => AllPaused = paused;

    /// <summary>Voices started since the backend was made (what tests count as "played").</summary>
    public int VoicesStarted => next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = ++next;
        // Voices are reused, so playing a sound allocates nothing once the game has warmed up.
        var v = spare.Count > 0 ? spare.Pop() : new Voice { Clip = clip };
        v.Clip = clip;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = false;
        v.IgnoresHold = false;
        v.Elapsed = 0;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetIgnoresHold(int voice, bool ignores)
    {
        if (voices.TryGetValue(voice, out var v)) v.IgnoresHold = ignores;
    }

    public bool IsActive(int voice) => voices.ContainsKey(voice);

    public void Update(float realDeltaTime)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.Paused || (AllPaused && !v.IgnoresHold)) continue;
            v.Elapsed += realDeltaTime * Math.Abs(v.Pitch);
            if (v.Elapsed < v.Clip.Length) continue;
            if (v.Loop) v.Elapsed %= Math.Max(v.Clip.Length, 1e-3f);
            else finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }
}
