namespace Kivo;

/// <summary>Stage load names of the screens, indexed by <see cref="SceneID"/>.</summary>
public static class SceneNames
{
    public const string INVALID_SCENE = "InvalidScene";

    public static readonly string[] ScenesNameArray = { "GameManager", "Gameplay", "UIRate", "UIExit", "UISettings" };

    /// <summary>
    /// The load name of a screen. The boot stage (id 0) is never loaded through the manager, so
    /// only ids from 1 up resolve; anything else is <see cref="INVALID_SCENE"/>.
    /// </summary>
    public static string GetSceneName(SceneID scene)
    {
        var index = (int)scene;
        if (index < 1 || index >= ScenesNameArray.Length) return INVALID_SCENE;
        return ScenesNameArray[index];
    }
}
