namespace Kivo;

// PENDING: fades once UI and tweens land.
public class SceneShield : Kivo.Engine.Core.Behaviour
{
    public virtual void Show(float opacity, System.Action? onComplete) => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
