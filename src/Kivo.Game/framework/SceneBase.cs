using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// Makes an object a screen the <see cref="SceneManager"/> can show: a full-screen
/// <see cref="Scene"/> or a <see cref="Popup"/>. Everything the screen needs must sit under this
/// object, because the rest of its stage is unloaded once the manager has adopted it.
/// </summary>
public abstract class SceneBase : Behaviour
{
    /// <summary>True: a closed screen is deactivated and pooled for reuse; false: it is destroyed.</summary>
    public bool aliveAfterClose = true;

    public bool AliveAfterClose => aliveAfterClose;

    /// <summary>The id under which the manager opened this screen.</summary>
    public SceneID id { get; set; }

    /// <summary>Receives the data of the open or reload request.</summary>
    public virtual void Init(object? data)
    {
    }

    public virtual void OnBackButtonPressed()
    {
    }

    /// <summary>Plays the in-animation; every override must end with <see cref="SceneManager.OnSceneAnimatedIn"/>.</summary>
    public virtual void AnimateIn() => SceneManager.Instance.OnSceneAnimatedIn(this);

    /// <summary>Plays the out-animation; every override must end with <see cref="SceneManager.OnSceneAnimatedOut"/>.</summary>
    public virtual void AnimateOut() => SceneManager.Instance.OnSceneAnimatedOut(this);
}
