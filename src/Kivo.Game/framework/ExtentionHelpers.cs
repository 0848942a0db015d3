namespace Kivo;

public static class ExtentionHelpers
{
    /// <summary>The screen's stage load name.</summary>
    public static string GetName(this SceneID scene) => SceneNames.GetSceneName(scene);
}
