using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Raylib_cs;

namespace Kivo.Engine.Raylib.Audio;

/// <summary>
/// Plays clips on the sound device: each clip is loaded once, each voice is an alias of it so one
/// clip can sound several times at once. Loops restart when they reach their end. Which voices
/// are playing, as the game sees it, is not the device's answer but the same reckoning the
/// silent backend makes (a clip lasts its length over its pitch in real time): the device is
/// outside the simulation, and a session recorded in the window replays headless, where there is
/// no device, to the same state. A clip the device cannot play sounds silently for its length.
/// The device's whole mix passes through a <see cref="MasterLimiter"/> before it is sent out, so
/// sounds that pile up are turned down together instead of clipping.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// When set, the global hold does not silence this voice; its own pause still does.
        /// </summary>
        public bool IgnoresHold;
    }

    private readonly Dictionary<AudioClip, Sound> clips = new();
    private readonly HashSet<AudioClip> failed = new();
    private readonly SilentAudioBackend reckoning = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private readonly List<int> finished = new();
    private bool allPaused;

    /// <summary>The device's mixer hands its frames over as float stereo (its output format).</summary>
    private const int DeviceChannels = 2;

    /// <summary>The rate the limiter's release is timed by: the device runs at its own (44.1 or 48 kHz), close enough for a release.</summary>
    private const int DeviceSampleRate = 48_000;

    // The audio thread's processor is a static function: the limiter it runs is kept here.
    private static MasterLimiter? limiter;

    private RaylibAudioBackend()
    {
    }

    /// <summary>The master mix's headroom while a device is open.</summary>
    public static MasterLimiter? Limiter => limiter;

    /// <summary>Opens the default sound device; null (after one warning) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (OperatingSystem.IsLinux() && !AnySoundOutput())
        {
            Log.Warning("No sound device found (no /dev/snd, no sound server); the game runs silently");
            return null;
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            limiter = new MasterLimiter(DeviceSampleRate, DeviceChannels);
            Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitMix);
            return new RaylibAudioBackend();
        }
        Log.Warning("No sound device could be opened; the game runs silently");
        return null;
    }

    // Probing first keeps the sound library from printing pages of errors on machines without sound.
    private static bool AnySoundOutput()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        // Looks for the sound servers' sockets in the user's runtime directory, such as
        // pulse/native below it.
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    // Runs on the audio thread for every block the device is about to play: limits it in place.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        if (buffer == null || limiter is not { } l) return;
        l.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)));
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = reckoning.Play(clip, volume, pitch, loop);
        if (!TryGetSound(clip, out var source)) return id;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(source);
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, pitch);
        Raylib_cs.Raylib.PlaySound(alias);
        if (allPaused) Raylib_cs.Raylib.PauseSound(alias);
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Sound = alias;
        v.Loop = loop;
        v.Paused = false;
        v.IgnoresHold = false;
        voices[id] = v;
        return id;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clips.TryGetValue(clip, out sound)) return true;
        if (failed.Contains(clip)) return false;
        Wave wave;
        if (clip.Samples is { } samples)
        {
            var pcm = new short[samples.Length];
            // Scales to 16 bits and clamps: 0.5 becomes 16383, while 1.5 gives 49150 and is cut to
            // 32767 instead of wrapping round.
            for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
            fixed (short* p = pcm)
            {
                // The wave borrows the pinned array, so it is valid only inside this block and
                // must not go to UnloadWave, which frees native memory.
                wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples
            }
        }
        else
        {
            wave = Raylib_cs.Raylib.LoadWave(clip.FilePath ?? "");
            if (wave.Data == null)
            {
                failed.Add(clip);
                Log.Error($"Sound '{clip.Name}' could not be decoded from '{clip.FilePath}'; it stays silent");
                return false;
            }
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        if (sound.FrameCount == 0)
        {
            failed.Add(clip);
            Log.Error($"Sound '{clip.Name}' could not be loaded on the sound device; it stays silent");
            return false;
        }
        clips[clip] = sound;
        return true;
    }

    public void Stop(int voice)
    {
        reckoning.Stop(voice);
        StopSound(voice);
    }

    private void StopSound(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Sound);
        Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
        spare.Push(v);
    }

    public void Pause(int voice)
    {
        reckoning.Pause(voice);
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib_cs.Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        reckoning.Resume(voice);
        if (!voices.TryGetValue(voice, out var v)) return;
        if (!allPaused || v.IgnoresHold) Raylib_cs.Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetAllPaused(bool paused)
    {
        reckoning.SetAllPaused(paused);
        if (allPaused == paused) return;
        allPaused = paused;
        foreach (var v in voices.Values)
        {
            if (v.Paused || v.IgnoresHold) continue;
            if (paused) Raylib_cs.Raylib.PauseSound(v.Sound);
            else Raylib_cs.Raylib.ResumeSound(v.Sound);
        }
    }

    public void SetIgnoresHold(int voice, bool ignores)
    {
        reckoning.SetIgnoresHold(voice, ignores);
        if (!voices.TryGetValue(voice, out var v) || v.IgnoresHold == ignores) return;
        v.IgnoresHold = ignores;
        if (!allPaused || v.Paused) return;
        if (ignores) Raylib_cs.Raylib.ResumeSound(v.Sound);
        else Raylib_cs.Raylib.PauseSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        reckoning.SetPitch(voice, pitch);
        if (voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        reckoning.SetLoop(voice, loop);
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public bool IsActive(int voice) => reckoning.IsActive(voice);

    public void Update(float realDeltaTime)
    {
        reckoning.Update(realDeltaTime);
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (!reckoning.IsActive(id))
            {
                finished.Add(id);
                continue;
            }
            // Held voices are not playing, but they have not finished either; a loop the device
            // came to the end of starts again (the reckoning keeps it going until it is stopped).
            if (v.Paused || (allPaused && !v.IgnoresHold) || Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Sound);
        }
        foreach (var id in finished) StopSound(id);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var s in clips.Values) Raylib_cs.Raylib.UnloadSound(s);
        clips.Clear();
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib_cs.Raylib.CloseAudioDevice();
        limiter = null;
    }
}
