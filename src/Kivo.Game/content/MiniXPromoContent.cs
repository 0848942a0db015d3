using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Video;

/// <summary>
/// The cross-promotion manager's scene object: its video player and the built-in catalogue
/// (three games of the studio with clips under "XPromo/Mini/"), whose store addresses are put on
/// the store host setting. Kept across stages: the manager lives as long as the application.
/// </summary>
public static class MiniXPromoContent
{
    public const string CatalogueResource = "XPromo/MiniXPromoConfig.json";

    /// <summary>Stands for the store's web host in the built-in catalogue.</summary>
    public const string StoreHostToken = "{store}";

    public static MiniXPromoManager Build(World world)
    {
        var obj = new SceneObject(world, "MiniXPromoManager");
        world.KeepAcrossStages(obj);
        var player = obj.AddComponent<VideoPlayer>();
        var manager = obj.AddComponent<MiniXPromoManager>();
        manager.videoPlayer = player;
        manager.defaultConfig = BuiltInCatalogue();
        return manager;
    }

    /// <summary>The built-in catalogue text, store addresses resolved; none when the resource is missing.</summary>
    public static string? BuiltInCatalogue() =>
        GameResources.Resources.LoadText(CatalogueResource)?.Replace(StoreHostToken, StoreAddress.Host, StringComparison.Ordinal);
}
