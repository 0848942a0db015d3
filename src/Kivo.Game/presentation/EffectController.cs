using System.Numerics;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Rendering;

/// <summary>Sprays blood: copies the blood particle template at a point, tinted by the caller. Each copy removes itself when its particles are done.</summary>
public class EffectController : Behaviour
{
    static EffectController() => StaticState.Register(static () => Instance = null);

    public static EffectController? Instance { get; private set; }

    [Wired]
    public SceneObject? bloodEffectTemplate;

    protected override void OnCreated() => Instance = this;

    /// <summary>Shows a blood burst at <paramref name="pos"/>; <paramref name="direction"/> is not used.</summary>
    public SceneObject ShowBloodEffect(Vector3 pos, Vector3 direction, Color color)
    {
        var template = bloodEffectTemplate ?? throw new InvalidOperationException($"EffectController '{Name}' has no blood effect template");
        var copy = World.Copy(template, Transform, activate: true);
        copy.Transform.Position = pos;
        var particles = copy.GetComponent<ParticleSystem>();
        if (particles is not null) particles.StartColor = color;
        return copy;
    }

    /// <summary>Editor aid: a yellow burst at the origin.</summary>
    public void Test() => ShowBloodEffect(Vector3.Zero, Vector3.Zero, Color.Yellow);
}
