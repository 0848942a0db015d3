using Kivo.Engine.Core;

namespace Kivo;

/// <summary>The stage operations the scene manager needs from the engine.</summary>
internal interface IScreenStages
{
    /// <summary>Raised on the main thread when a stage has finished loading.</summary>
    event System.Action<Stage> Loaded;

    /// <summary>Whether a stage of this name can be loaded at all.</summary>
    bool CanLoad(string name);

    /// <summary>Starts loading a stage additively; <see cref="Loaded"/> follows on a later frame.</summary>
    void LoadAdditive(string name);

    /// <summary>Starts unloading a stage; objects moved out of it survive.</summary>
    void Unload(Stage stage);
}
