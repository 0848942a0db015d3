using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// How a <see cref="Popup"/> comes and goes. This base has no motion: it reports the end of each
/// animation at once. Every animation ends by reporting to the scene manager, which is what lets
/// the manager's request in progress finish.
/// </summary>
public class PopupAnimation : Behaviour
{
    /// <summary>The popup this animates (scene data; the nearest popup above this object when left unset).</summary>
    public Popup? popup;

    public virtual void AnimateIn() => ReportIn();

    public virtual void AnimateOut() => ReportOut();

    protected void ReportIn() => SceneManager.Instance.OnSceneAnimatedIn(Reported);

    protected void ReportOut() => SceneManager.Instance.OnSceneAnimatedOut(Reported);

    private Popup Reported =>
        popup ?? GetComponentInParent<Popup>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no popup to report for");
}
