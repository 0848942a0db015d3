using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static readonly AudioClip HalfSecond = AudioClip.FromPcm("half", new float[11025], 1, 22050);

    private static (HeadlessHost Host, AudioSource Source) Make()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var source = new SceneObject(host.World, "Speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        return (host, source);
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Play();
            Assert.True(source.IsPlaying);
            host.Step(4);
            Assert.True(source.IsPlaying);
            host.Step(2);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Pitch_shortens_loops_last_and_pause_holds_the_place()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Pitch = 2f;
            source.Play();
            host.Step(3);
            Assert.False(source.IsPlaying);

            source.Loop = true;
            source.Play();
            host.Step(30);
            Assert.True(source.IsPlaying);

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
    public void One_shots_overlap_and_disabling_stops_everything()
    {
        var (host, source) = Make();
        using (host)
        {
            var backend = (SilentAudioBackend)AudioOutput.Backend;
            source.Loop = true;
            source.Play();
            source.PlayOneShot(HalfSecond);
            source.PlayOneShot(HalfSecond, 0.5f);
            Assert.Equal(3, backend.ActiveVoices);
            host.Step(6);
            Assert.Equal(1, backend.ActiveVoices);

            source.PlayOneShot(HalfSecond);
            source.Enabled = false;
            Assert.Equal(0, backend.ActiveVoices);
            Assert.False(source.IsPlaying);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Pitch_must_be_positive(float pitch)
    {
        var (host, source) = Make();
        using (host) Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = pitch);
    }

    [Fact]
    public void Volume_is_kept_in_range()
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
