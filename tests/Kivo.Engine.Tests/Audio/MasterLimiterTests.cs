using Kivo.Engine.Audio;

namespace Kivo.Engine.Tests.Audio;

/// <summary>The master mix's headroom: untouched while quiet, never over its ceiling, back up after the peak.</summary>
public sealed class MasterLimiterTests
{
    private static float[] Stereo(int frames, Func<int, float> left, Func<int, float> right)
    {
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++) (s[2 * i], s[2 * i + 1]) = (left(i), right(i));
        return s;
    }

    [Fact]
    public void AMixUnderTheCeilingPassesUntouched()
    {
        var limiter = new MasterLimiter(48_000, 2);
        var mix = Stereo(4800, i => 0.8f * MathF.Sin(i * 0.05f), i => -0.5f);
        var before = (float[])mix.Clone();
        limiter.Process(mix);
        Assert.Equal(before, mix);
        Assert.Equal(1f, limiter.Gain);
        Assert.Equal(1f, limiter.TakeLowestGain());
    }

    [Theory]
    [InlineData(1.5f)]  // one loud sound over full scale
    [InlineData(20f)]   // twenty of them in one frame
    [InlineData(1e6f)]
    public void NoSampleLeavesTheCeilingAndBothSidesAreTurnedDownTogether(float level)
    {
        var limiter = new MasterLimiter(48_000, 2);
        // A burst on the left, a quieter copy on the right, then silence.
        var mix = Stereo(9600, i => i < 4800 ? level * MathF.Sin(i * 0.3f) : 0f, i => i < 4800 ? 0.5f * level * MathF.Sin(i * 0.3f) : 0f);
        var raw = (float[])mix.Clone();
        limiter.Process(mix);
        Assert.All(mix, s => Assert.True(MathF.Abs(s) <= limiter.Ceiling + 1e-6f, $"{s} over {limiter.Ceiling}"));
        for (var i = 0; i < raw.Length; i += 2)
            if (MathF.Abs(raw[i]) > 1e-3f) Assert.Equal(raw[i + 1] / raw[i], mix[i + 1] / mix[i], 3);
        Assert.True(limiter.TakeLowestGain() < limiter.Ceiling / level * 1.01f);
    }

    [Fact]
    public void AfterThePeakTheGainComesBackOverItsRelease()
    {
        var limiter = new MasterLimiter(48_000, 2, releaseSeconds: 0.1f);
        limiter.Process(Stereo(10, _ => 4f, _ => 4f));
        Assert.True(limiter.Gain < 0.25f);
        // A quiet tone: after five release times it is played at (nearly) full level again.
        var quiet = Stereo(24_000, i => 0.1f * MathF.Sin(i * 0.01f), _ => 0f);
        limiter.Process(quiet);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain}");
    }

    [Fact]
    public void ASampleThatIsNotANumberIsSilencedAndLeavesTheGainAlone()
    {
        var limiter = new MasterLimiter(48_000, 1);
        float[] mix = [float.NaN, float.PositiveInfinity, 0.5f];
        limiter.Process(mix);
        Assert.Equal([0f, 0f, 0.5f], mix);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(100, 2, 0.9f, 0.2f)]
    [InlineData(48_000, 0, 0.9f, 0.2f)]
    [InlineData(48_000, 2, 0f, 0.2f)]
    [InlineData(48_000, 2, 1.2f, 0.2f)]
    [InlineData(48_000, 2, 0.9f, 0f)]
    [InlineData(48_000, 2, float.NaN, 0.2f)]
    public void NonsenseSettingsAreRefused(int rate, int channels, float ceiling, float release) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MasterLimiter(rate, channels, ceiling, release));

    [Fact]
    public void TheSoftwareMixerSumsVoicesAtTheirVolumesAndPitchesThenLimits()
    {
        var mixer = new SoftwareMixer(sampleRate: 1000);
        var tone = AudioClip.FromPcm("tone", Enumerable.Repeat(0.25f, 100).ToArray(), 1, 1000);
        var a = mixer.Play(tone, 1f, 1f, loop: false);
        mixer.Play(tone, 0.5f, 2f, loop: false);
        var out1 = new float[2 * 40];
        mixer.Render(out1);
        Assert.All(out1, s => Assert.Equal(0.375f, s, 4));
        // The faster copy ends after 50 frames of output, the other after 100.
        var out2 = new float[2 * 40];
        mixer.Render(out2);
        Assert.Equal(0.375f, out2[2 * 5], 4);
        Assert.Equal(0.25f, out2[2 * 30], 4);
        mixer.Render(new float[2 * 40]);
        Assert.False(mixer.IsActive(a));
        Assert.Equal(0, mixer.ActiveVoices);
        // Twenty loud copies at once stay under the ceiling.
        var loud = AudioClip.FromPcm("loud", Enumerable.Repeat(0.9f, 100).ToArray(), 1, 1000);
        for (var i = 0; i < 20; i++) mixer.Play(loud, 1f, 1f, loop: false);
        var out3 = new float[2 * 50];
        mixer.Render(out3);
        Assert.All(out3, s => Assert.True(s <= mixer.Limiter.Ceiling + 1e-6f));
    }
}
