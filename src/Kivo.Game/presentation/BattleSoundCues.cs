using Kivo.Engine.Core;
using Kivo.Engine.Tweens;

/// <summary>
/// The battle's sounds that follow what happens to zombies (a groan when one appears, its death,
/// its coins dropping and then banked) and its music. Sounds of single moments (a meteor, a
/// throw, a hit) are played where those happen.
/// </summary>
public sealed class BattleSoundCues : Behaviour
{
    /// <summary>Seconds between two groans of the crowd at most.</summary>
    public float groanSpacing = 1.5f;

    /// <summary>Seconds from a zombie's coins dropping to the chime of their banking.</summary>
    public float bankDelay = 0.45f;

    private static readonly Action BankChime = static () => GameSounds.PlayAtMostEvery(GameSounds.CoinBank, 0.25f);

    /// <summary>Adds the cues to the battle's root and the click sound to every button built under it so far.</summary>
    public static BattleSoundCues Add(SceneObject battleRoot)
    {
        ClickSounds.Attach(battleRoot.Transform);
        return battleRoot.AddComponent<BattleSoundCues>();
    }

    protected override void OnEnabled()
    {
        Zombie.OnZombieAppear += OnZombieAppear;
        Zombie.OnZombieDead += OnZombieDead;
        // The same music as the last battle plays on through a rebuild.
        GameMusic.Play(GameSounds.BattleMusic);
    }

    protected override void OnDisabled()
    {
        Zombie.OnZombieAppear -= OnZombieAppear;
        Zombie.OnZombieDead -= OnZombieDead;
    }

    private void OnZombieAppear(Zombie zombie) => GameSounds.PlayAtMostEvery(GameSounds.ZombieGroan, groanSpacing, pitched: true);

    private void OnZombieDead(Zombie zombie)
    {
        GameSounds.PlayPitched(GameSounds.ZombieDeath);
        if (CoinBank.CoinsDropped(zombie) == 0) return;
        GameSounds.Play(GameSounds.CoinDrop);
        World.Tweens().DelayedCall(bankDelay, BankChime).LinkTo(this);
    }
}
