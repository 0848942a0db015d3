/*
 * Checks the playing, pausing, looping and voice counting of an AudioSource. Make gives each test
 * a new headless host and a source holding the shared half-second clip; the test then steps the
 * host in 0.1 s frames and compares the source's state with the time passed. The test that gets
 * the host from Make also disposes it.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 11025 mono samples at 22050 Hz last 0.5 s. The samples are all zero, as only the length
    /// matters here.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.FromPcm("half", new float[11025], 1, 22050);

    private static (HeadlessHost Host, AudioSource Source) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var source = new SceneObject(host.World, "Speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        return (host, source);
    }

    [Fact]
    public void AClipPlaysForItsLengthAndThenStops()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Play();
            Assert.True(source.IsPlaying);
            // Checked at 0.4 s and 0.6 s, on either side of the 0.5 s end, so rounding at the
            // exact end cannot decide the result.
            host.Step(4);
            Assert.True(source.IsPlaying);
            host.Step(2);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void PitchShortensLoopsLastAndPauseHoldsThePlace()
    {
        var (host, source) = Make();
        using (host)
        {
            // Double pitch halves the playing time to 0.25 s, so three frames are enough. The
            // pitch stays at 2 for the rest of the test.
            source.Pitch = 2f;
            source.Play();
            host.Step(3);
            Assert.False(source.IsPlaying);

            source.Loop = true;
            source.Play();
            host.Step(30);
            Assert.True(source.IsPlaying);

            // Turning Loop off lets the current pass run out. The 3 s spent paused must not use it
            // up, and after UnPause at most 0.25 s is left.
            source.Loop = false;
            source.Pause();
            Assert.True(source.IsPaused);
            host.Step(30);
            Assert.True(source.IsPaused);
            source.UnPause();
            host.Step(3);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void OneShotsOverlapAndDisablingStopsEverything()
    {
        var (host, source) = Make();
        using (host)
        {
            // The cast needs the silent backend to be the current output, which is what makes
            // voices countable.
            var backend = (SilentAudioBackend)AudioOutput.Backend;
            source.Loop = true;
            source.Play();
            source.PlayOneShot(HalfSecond);
            source.PlayOneShot(HalfSecond, 0.5f);
            Assert.Equal(3, backend.ActiveVoices);
            // After 0.6 s both one-shots have ended and only the looping voice is left.
            host.Step(6);
            Assert.Equal(1, backend.ActiveVoices);

            source.PlayOneShot(HalfSecond);
            source.Enabled = false;
            Assert.Equal(0, backend.ActiveVoices);
            Assert.False(source.IsPlaying);
        }
    }

    /// <summary>
    /// NaN needs its own case because a plain "pitch &lt;= 0" test is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void PitchMustBePositive(float pitch)
    {
        var (host, source) = Make();
        using (host) Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = pitch);
    }

    [Fact]
    public void VolumeIsKeptInRange()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Volume = 3f;
            Assert.Equal(1f, source.Volume);
            source.Volume = -1f;
            Assert.Equal(0f, source.Volume);
        }
    }
}
