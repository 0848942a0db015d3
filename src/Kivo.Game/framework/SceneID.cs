namespace Kivo;

/// <summary>The screens the scene manager knows; load names are in <see cref="SceneNames"/>.</summary>
public enum SceneID
{
    GameManager = 0,
    Gameplay = 1,

    /// <summary>One past the last screen; also "no particular screen" and the result for an unknown name.</summary>
    END = 2,
}
