using Kivo.Engine.Audio;
using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.presentation;

/// <summary>The game's master mix, played in software: the loudest moments pile up without a clipped sample, and the music makes room for them.</summary>
public sealed class MixHeadroomTests : IDisposable
{
    private readonly SoftwareMixer mixer = new();
    private readonly SoundedBattle sounded;
    private readonly DemoBattle battle;

    public MixHeadroomTests()
    {
        sounded = new SoundedBattle(mixer);
        battle = sounded.Battle;
    }

    public void Dispose() => sounded.Dispose();

    [Fact]
    public void TwentyLoudEffectsStartingInOneFrameOverTheMusicNeverClip()
    {
        battle.Host.Step();
        Assert.True(GameSounds.Manager!.MusicPlaying);
        // The loudest effects of the game, twenty at once: meteors landing, buildings breaking, debris.
        for (var i = 0; i < 20; i++)
            GameSounds.PlayPitched(i % 3 == 0 ? GameSounds.MeteorImpact : i % 3 == 1 ? GameSounds.BuildingBreak : GameSounds.DebrisLand);
        battle.Host.Step();

        var mix = new float[mixer.SampleRate * 2 * 2];
        mixer.Render(mix);
        var peak = mix.Max(MathF.Abs);
        Assert.True(peak <= mixer.Limiter.Ceiling + 1e-6f, $"peak {peak}");
        // The sum was far over full scale: the headroom did the work, not quiet clips.
        Assert.True(mixer.Limiter.TakeLowestGain() < mixer.Limiter.Ceiling / 2f);
    }

    [Fact]
    public void TheMusicDipsUnderAMeteorsImpactAndComesBack()
    {
        var manager = GameSounds.Manager!;
        Assert.Equal(0f, manager.MusicDuck);
        battle.Gameplay.FireMeteor();
        Assert.True(battle.Host.RunUntil(() => manager.MusicDuck > 0f, 60 * 4), "the music never dipped");
        Assert.Equal(GameMusic.DuckDepth, manager.MusicDuck, 2);
        battle.Host.RunSeconds(GameMusic.DuckHold + GameMusic.DuckRelease + 1.2f);
        Assert.Equal(0f, manager.MusicDuck);
    }
}
