using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>The camera rig's shake on zombie attacks: the rig's "Shake" clip plus a short position shake of the battle camera.</summary>
public class CameraEffect : Behaviour
{
    static CameraEffect() => StaticState.Register(static () => Instance = null);

    /// <summary>Shaking is allowed.</summary>
    public bool UsingEffect = true;

    [Wired]
    public Animator? CameraAni;

    public static CameraEffect? Instance { get; private set; }

    protected override void OnCreated() => Instance = this;

    public void Shake()
    {
        if (!UsingEffect) return;
        CameraAni?.SetTrigger("Shake");
        BattleCamera.Shake(0.3f, 0.1f, 10, 90f);
    }
}
