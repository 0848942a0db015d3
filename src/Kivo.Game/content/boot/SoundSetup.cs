using Kivo;
using Kivo.Engine.Core;

/// <summary>The sound manager of the boot stage, with every sound of the game loaded up front.</summary>
internal static class SoundSetup
{
    public static SoundManager Add(World world)
    {
        var manager = new SceneObject(world, "SoundManager").AddComponent<SoundManager>();
        // Scene data: the stage creates its components once its builder is done, so the list is read then.
        manager.list = [.. GameSounds.Effects, GameSounds.BattleMusic];
        return manager;
    }
}
