namespace Kivo;

/// <summary>How a screen is opened.</summary>
public enum SceneOpenType
{
    /// <summary>Replaces every visible scene once the new one has loaded.</summary>
    Single = 0,

    /// <summary>Goes on top of the visible scenes.</summary>
    Additive = 1,
}
