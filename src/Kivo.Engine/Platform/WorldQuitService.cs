using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>Quits by asking the current world to stop after this frame; its host then shuts down.</summary>
public sealed class WorldQuitService : IQuitService
{
    public void Quit()
    {
        var world = World.Current;
        if (world is null)
        {
            Log.Warning("Quit asked with no running world; nothing to stop");
            return;
        }
        world.Quit();
    }
}
