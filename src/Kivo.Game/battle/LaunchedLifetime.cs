using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Physics;

/// <summary>
/// Removes a launched projectile <see cref="seconds"/> after its body became physics-driven, so spent
/// shots (also ones their hit has switched off) do not pile up; a resting, kinematic one is kept.
/// </summary>
public sealed class LaunchedLifetime : Behaviour
{
    public float seconds = 10f;
    [RuntimeState] private Rigidbody? body;
    [RuntimeState] private bool scheduled;

    protected override void OnCreated() => body = GetComponent<Rigidbody>();

    protected override void OnFrame()
    {
        if (scheduled || body is null || body.IsKinematic) return;
        scheduled = true;
        SceneObject.Destroy(seconds);
    }
}
