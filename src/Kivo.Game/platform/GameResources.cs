using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// The platform's resources with the game's own embedded tables added (content/resources/**,
/// by logical name such as "LevelList.csv" or "Upgrade/SpawnZombieConfig.csv").
/// </summary>
public static class GameResources
{
    public static IResources Resources
    {
        get
        {
            var resources = PlatformServices.Resources;
            resources.AddAssembly(typeof(GameResources).Assembly);
            return resources;
        }
    }
}
