/*
 * Checks which sound requests start a voice, how many audio sources the manager keeps and when
 * music counts as playing. The constructor points static platform services at a temporary folder
 * and a silent backend, then registers two synthetic clips; each test sends requests and moves
 * time by stepping the headless host. A table of short scripts, each with one expected outcome,
 * covers the request rules, and separate tests cover delays, pitched sources, preloading and the
 * game's own sound files. Frames matter as much as seconds here, because plain effects are limited
 * within a frame.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.presentation;

/// <summary>The sound manager on the silent backend, which still times each voice by its clip's length.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly SilentAudioBackend backend = new();

    /// <summary>
    /// The data folder, the backend and the preferences are static state that outlives a test, so
    /// they are set again here; xUnit builds a new instance for each test and each table row.
    /// </summary>
    public SoundManagerTests()
    {
        PlatformServices.DataDirectory = folder.Path;
        AudioOutput.Backend = backend;
        Register("hit", 0.5f);
        Register("music", 3f);
        Preference.Instance.MusicOn = true;
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// At 1000 samples a second in one channel, the sample count is the length in milliseconds: 0.5
    /// s gives 500 samples.
    /// </summary>
    private static void Register(string key, float seconds) =>
        PlatformServices.Resources.Register(SoundManager.AUDIO_FOLDER + key, AudioClip.FromPcm(key, new float[(int)(seconds * 1000)], 1, 1000));

    /// <summary>
    /// The first read creates the manager if the world has none, so a test that needs a world
    /// without one must not touch this property earlier.
    /// </summary>
    private SoundManager Manager => SoundManager.Instance;

    /// <summary>
    /// The manager has two sources before any pitched effect plays; each pitched source in the pool
    /// adds one.
    /// </summary>
    private int AudioSources => Manager.SceneObject.GetComponents<AudioSource>().Count;

    /// <summary>What a script leaves behind: voices started, sources on the manager, whether music is current.</summary>
    public sealed record Outcome(int Started, int Sources, bool MusicPlaying);

    /// <summary>
    /// The table has to be static, so each script receives the running test instance and reaches
    /// its host and manager through that.
    /// </summary>
    public static TheoryData<string, Action<SoundManagerTests>, Outcome> Scripts => new()
    {
        { "two plain requests in one frame play once", t => { t.Manager.PlaySFX("hit"); t.Manager.PlaySFX("hit"); }, new(1, 2, false) },
        { "plain requests in two frames both play", t => { t.Manager.PlaySFX("hit"); t.host.Step(); t.Manager.PlaySFX("hit"); }, new(2, 2, false) },
        { "a missing key holds back the next plain request of its frame", t => { t.Manager.PlaySFX("nothing"); t.Manager.PlaySFX("hit"); }, new(0, 2, false) },
        { "a missing clip is looked for again at the next request", t => { t.Manager.PlaySFX("late"); Register("late", 0.2f); t.host.Step(); t.Manager.PlaySFX("late"); }, new(1, 2, false) },
        {
            "three overlapping pitched effects leave three pooled sources and a fourth adds none",
            t =>
            {
                // With no frame between them the three effects overlap, so none can reuse
                // another's source: 2 + 3 = 5 sources.
                for (var i = 0; i < 3; i++) t.Manager.PlaySFX("hit", 1f + i * 0.1f);
                // The clip lasts 0.5 s, so after 0.6 s all three sources are back in the pool and
                // the fourth effect takes one of them.
                t.host.RunSeconds(0.6f);
                t.Manager.PlaySFX("hit", 0.8f);
            },
            new(4, 5, false)
        },
        { "pitched effects are not spaced", t => { t.Manager.PlaySFX("hit", 1f); t.Manager.PlaySFX("hit", 1.2f); }, new(2, 4, false) },
        { "the same music key twice plays once", t => { t.Manager.PlayMusic("music"); t.Manager.PlayMusic("music"); }, new(1, 2, true) },
        { "after StopMusic the same key starts again", t => { t.Manager.PlayMusic("music"); t.Manager.StopMusic(); t.Manager.PlayMusic("music"); }, new(2, 2, true) },
        { "a missing music key still becomes current", t => { t.Manager.PlayMusic("nothing"); t.Manager.PlayMusic("nothing"); }, new(0, 2, true) },
        {
            "switches off change nothing, not even the spacing of plain effects",
            t =>
            {
                Preference.Instance.SfxOn = false;
                Preference.Instance.MusicOn = false;
                t.Manager.PlaySFX("hit");
                t.Manager.PlaySFX("hit", 1.1f);
                t.Manager.PlayMusic("music");
                t.Manager.ResumeMusic();
                // Still the same frame: this effect plays only because the refused one before it
                // did not use up the frame's plain request.
                Preference.Instance.SfxOn = true;
                t.Manager.PlaySFX("hit");
            },
            new(1, 2, false)
        },
        {
            "music ended underneath is resumed; with the switch off it is not",
            t =>
            {
                t.Manager.PlayMusic("music");
                // The 3 s clip has run out by now, while the manager still holds its key as the
                // current music.
                t.host.RunSeconds(3.2f);
                Preference.Instance.MusicOn = false;
                t.Manager.ResumeMusic();
                Preference.Instance.MusicOn = true;
                t.Manager.ResumeMusic();
                // The music is playing again, so this second resume starts nothing and the count
                // stays at two voices.
                t.Manager.ResumeMusic();
            },
            new(2, 2, true)
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void RequestsPlayWhatTheRulesAllow(string name, Action<SoundManagerTests> script, Outcome expected)
    {
        host.Step();
        script(this);
        // Outcome is a record, so this compares the three values and not the references.
        Assert.True(expected == new Outcome(backend.VoicesStarted, AudioSources, Manager.MusicPlaying),
            $"{name}: expected {expected}, got {new Outcome(backend.VoicesStarted, AudioSources, Manager.MusicPlaying)}");
    }

    [Fact]
    public void AManagerMadeOnFirstUsePlaysItsFirstEffectAtOnce()
    {
        host.Step();
        Assert.Null(host.World.FindFirst<SoundManager>());
        Manager.PlaySFX("hit");
        Assert.Equal(1, backend.VoicesStarted);
    }

    [Fact]
    public void DelayedLoopingMusicStartsAfterItsDelayAndGoesRound()
    {
        host.Step();
        Manager.PlayMusic("music", loop: true, delay: 2f);
        // Checked 0.1 s before and 0.1 s after the 2 s delay.
        host.RunSeconds(1.9f);
        Assert.Equal(0, backend.VoicesStarted);
        host.RunSeconds(0.2f);
        Assert.Equal(1, backend.VoicesStarted);
        host.RunSeconds(4f);
        // Four more seconds outlast the 3 s clip, yet only one voice was ever started: looping
        // goes on in the same voice.
        Assert.Equal((1, 1), (backend.VoicesStarted, backend.ActiveVoices));

        // Stopped before its delay is over, it never starts.
        Manager.StopMusic();
        Manager.PlayMusic("music", loop: true, delay: 1f);
        Manager.StopMusic();
        host.RunSeconds(1.5f);
        // The one started voice is the earlier loop, which the first StopMusic ended.
        Assert.Equal((1, 0), (backend.VoicesStarted, backend.ActiveVoices));
    }

    [Fact]
    public void APitchedSourceComesBackAfterTheClipInRealSecondsWhateverTheTimeScale()
    {
        host.Step();
        // Game time stands still from here, so only real time can bring the source back.
        host.World.Clock.TimeScale = 0f;
        Manager.PlaySFX("hit", 2f);
        Assert.Equal((1, 0), (Manager.PitchedSources, Manager.IdlePitchedSources));
        // At pitch 2 the clip would sound for 0.25 s, but at 0.4 s the source is still out: it
        // returns after the clip's unpitched 0.5 s.
        host.RunSeconds(0.4f);
        Assert.Equal(0, Manager.IdlePitchedSources);
        host.RunSeconds(0.2f);
        Assert.Equal(1, Manager.IdlePitchedSources);
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.PlaySFX("hit", 0f));
        // The refused pitch took no source out of the pool.
        Assert.Equal(1, Manager.IdlePitchedSources);
    }

    [Fact]
    public void PreloadedKeysAreCachedAtCreationAndAnUnreadableClipIsReportedOnce()
    {
        using var log = new CapturingLogSink();
        PlatformServices.Resources.Register(SoundManager.AUDIO_FOLDER + "broken", new byte[] { 1, 2, 3 });
        // The object starts inactive so that the key list is filled in before activation makes the
        // manager preload it.
        var obj = new SceneObject(host.World, "Preloaded", active: false);
        var manager = obj.AddComponent<SoundManager>();
        manager.list = ["hit", "missing", "broken"];
        obj.SetActive(true);
        // With the resource gone, the effect below can only come from the clip cached at
        // activation.
        PlatformServices.Resources.Unregister(SoundManager.AUDIO_FOLDER + "hit");
        host.Step();

        manager.PlaySFX("hit");
        Assert.Equal(1, backend.VoicesStarted);
        // A new frame, or the plain request for the broken clip would be held back by the one just
        // played.
        host.Step();
        manager.PlaySFX("broken");
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Sound 'broken' could not be loaded"));
    }

    [Fact]
    public void EverySoundOfTheGameLoadsFromTheGameAndAllOfThemStayUnderThreeMegabytes()
    {
        host.Step();
        var keys = GameSounds.Effects.Append(GameSounds.BattleMusic).ToList();
        var bytes = 0L;
        foreach (var key in keys)
        {
            Assert.True(GameResources.Resources.TryLoadBytes(SoundManager.AUDIO_FOLDER + key, out var data), $"no file for sound '{key}'");
            bytes += data.Length;
            var clip = AudioClip.FromWav(data, key);
            Assert.InRange(clip.Length, 0.04f, 20f);
        }
        // The loop found a file for each key, so equal counts also mean that no .wav file lies
        // there without a key.
        Assert.Equal(keys.Count, GameResources.Resources.List("Audio").Count(p => p.EndsWith(".wav", StringComparison.Ordinal)));
        Assert.True(bytes < 3_000_000, $"the sounds take {bytes} bytes");

        // The constructor does not register this key, so an active voice shows that the manager
        // finds the game's own file.
        Manager.PlayMusic(GameSounds.BattleMusic, loop: true);
        Assert.Equal(1, backend.ActiveVoices);
    }
}
