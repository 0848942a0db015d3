namespace Kivo;

/// <summary>The screens the scene manager knows; load names are in <see cref="SceneNames"/>.</summary>
public enum SceneID
{
    GameManager = 0,
    Gameplay = 1,

    /// <summary>The rating prompt (a popup).</summary>
    Rate = 2,

    /// <summary>The "leave the game?" dialog (a popup).</summary>
    Exit = 3,

    /// <summary>The settings popup with the player's switches.</summary>
    Settings = 4,

    /// <summary>One past the last screen; also "no particular screen" and the result for an unknown name.</summary>
    END = 5,
}
