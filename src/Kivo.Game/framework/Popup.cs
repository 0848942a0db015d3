namespace Kivo;

/// <summary>A dialog screen; its in- and out-animations are those of its <see cref="PopupAnimation"/>, if any.</summary>
public class Popup : SceneBase
{
    /// <summary>Optional animation (scene data); without one the popup reports at once.</summary>
    public PopupAnimation? animation;

    public override void AnimateIn()
    {
        if (animation == null) SceneManager.Instance.OnSceneAnimatedIn(this);
        else animation.AnimateIn();
    }

    public override void AnimateOut()
    {
        if (animation == null) SceneManager.Instance.OnSceneAnimatedOut(this);
        else animation.AnimateOut();
    }
}
