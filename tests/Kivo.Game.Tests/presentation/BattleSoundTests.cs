using Kivo.Game.Tests.battle;

namespace Kivo.Game.Tests.presentation;

/// <summary>The battle, built by the game's own builder, sounds its moments through the sound manager.</summary>
public sealed class BattleSoundTests : IDisposable
{
    private readonly RecordingAudioBackend backend = new();
    private readonly SoundedBattle sounded;
    private readonly DemoBattle battle;

    public BattleSoundTests()
    {
        sounded = new SoundedBattle(backend);
        battle = sounded.Battle;
    }

    public void Dispose() => sounded.Dispose();

    [Fact]
    public void MeteorsBuildingsZombiesTroopersAndTheCatapultAreHeardAndTheMusicLoops()
    {
        Assert.Equal([GameSounds.BattleMusic], backend.Played);

        battle.Gameplay.FireMeteor();
        battle.Host.RunSeconds(3.5f);
        // Launch, impact and break must follow the music in exactly this order. Debris may land
        // later, so it is only looked for anywhere in the list.
        Assert.Equal([GameSounds.MeteorLaunch, GameSounds.MeteorImpact, GameSounds.BuildingBreak], backend.Played.Skip(1).Take(3));
        Assert.Contains(GameSounds.DebrisLand, backend.Played);

        battle.Helper.SpawnZombie01();
        battle.Troops.AddTrooper(1);
        battle.Troops.AddTrooper(3);
        battle.World.FindFirst<Catapult>()!.DoShoot();
        // Waits up to 1800 frames for a zombie to die; the extra second leaves time for the coin
        // sounds that follow.
        battle.Host.RunUntil(() => backend.Played.Contains(GameSounds.ZombieDeath), 60 * 30);
        battle.Host.RunSeconds(1f);

        foreach (var key in new[] { GameSounds.ZombieGroan, GameSounds.ThrowArrow, GameSounds.ThrowAxe, GameSounds.WeaponHit, GameSounds.CatapultRelease, GameSounds.ZombieDeath, GameSounds.CoinDrop, GameSounds.CoinBank })
            Assert.True(backend.Played.Contains(key), $"never heard {key}: {string.Join(", ", backend.Played)}");
        // One entry after the whole fight shows that the music was not started again.
        Assert.Single(backend.Played, GameSounds.BattleMusic);
        Assert.Empty(battle.Errors);
    }

    [Fact]
    public void ButtonsClickAndARebuiltBattleKeepsItsMusicPlaying()
    {
        // Sorting the recorded sounds makes the check independent of which of the two was played
        // first.
        battle.Gameplay.damageButton!.Press();
        // The click has a source of its own, so the launch it causes in the same frame is heard too.
        Assert.Equal([GameSounds.ButtonClick, GameSounds.MeteorLaunch], backend.Played.Skip(1).Order(StringComparer.Ordinal));

        // Rebuilt: the new battle asks for the music already playing, which plays on.
        var load = battle.World.Stages.Load(BattleStage.StageName, Kivo.Engine.Core.StageLoadMode.Single);
        // The load finishes over several frames, and one more step lets the new battle run before
        // the music is checked.
        battle.Host.RunUntil(() => load.IsDone, 600);
        battle.Host.Step();
        Assert.Single(backend.Played, GameSounds.BattleMusic);
        Assert.True(SoundManager.Instance.MusicPlaying);
        // The rebuilt battle's buttons click too.
        var before = backend.Played.Count;
        // Only sounds after the count taken above are searched, so the first battle's click cannot
        // satisfy the check.
        battle.Gameplay.damageButton!.Press();
        Assert.Contains(GameSounds.ButtonClick, backend.Played.Skip(before));
    }
}
