using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Drives the remote configuration for the game: at creation <c>Init</c> then one <c>Fetch</c>,
/// and <c>Sync</c> every frame so fetched values are read back on the main thread as soon as
/// they arrive. Put one on a boot object that survives stage changes.
/// </summary>
public sealed class ConfigDriver : Behaviour
{
    protected override void OnCreated()
    {
        var config = Config.Instance;
        try
        {
            config.Init();
        }
        finally
        {
            // Whatever Init meets (a service that fails), the fetch may still bring good values.
            config.Fetch();
        }
    }

    protected override void OnFrame() => Config.Instance.Sync();
}
