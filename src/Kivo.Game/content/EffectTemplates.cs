using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>Particle templates of the battle: blood bursts, meteor fire and wind trails, explosion sparks.</summary>
internal static class EffectTemplates
{
    /// <summary>One short burst of droplets falling under gravity; the copy removes itself when its particles are gone.</summary>
    public static SceneObject Blood(World world, Transform holder)
    {
        var obj = new SceneObject(world, "BloodEffect", holder);
        var p = OneBurst(obj, 0.3f, 18, 0.15f);
        p.StartLifetime = new MinMax(0.4f, 0.8f);
        p.StartSpeed = new MinMax(1.5f, 4f);
        p.StartSize = new MinMax(0.07f, 0.16f);
        p.StartColor = Palette.Blood;
        p.GravityModifier = 1.2f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        p.DestroyWhenFinished = true;
        return obj;
    }

    /// <summary>A looping trail of embers left behind in world space.</summary>
    public static ParticleSystem FireTrail(SceneObject obj)
    {
        var p = obj.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.RateOverTime = 60f;
        p.Shape = EmitterShape.Sphere;
        p.Radius = 0.45f;
        p.StartLifetime = new MinMax(0.35f, 0.7f);
        p.StartSpeed = new MinMax(0.2f, 0.8f);
        p.StartSize = new MinMax(0.25f, 0.5f);
        p.StartColor = new ColorRange(Palette.FireCore, Palette.Fire);
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        p.SimulationSpace = SimulationSpace.World;
        return p;
    }

    /// <summary>Pale streaks for the level 1 meteor.</summary>
    public static ParticleSystem WindTrail(SceneObject obj)
    {
        var p = FireTrail(obj);
        p.StartColor = new ColorRange(Palette.Wind, Color.White);
        p.StartSize = new MinMax(0.15f, 0.35f);
        p.RateOverTime = 45f;
        return p;
    }

    /// <summary>Sparks and smoke thrown out once when shown.</summary>
    public static ParticleSystem ExplosionSparks(SceneObject obj)
    {
        var p = OneBurst(obj, 0.5f, 40, 0.3f);
        p.StartLifetime = new MinMax(0.5f, 1.2f);
        p.StartSpeed = new MinMax(3f, 8f);
        p.StartSize = new MinMax(0.2f, 0.55f);
        p.StartColor = new ColorRange(Palette.FireCore, Color.FromHex("6B5E57"));
        p.GravityModifier = 0.4f;
        p.Drag = 1.5f;
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        return p;
    }

    /// <summary>A system that emits <paramref name="count"/> particles once, from a sphere, and stops.</summary>
    private static ParticleSystem OneBurst(SceneObject obj, float duration, int count, float radius)
    {
        var p = obj.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = duration;
        p.RateOverTime = 0f;
        p.AddBurst(new ParticleBurst(0f, count));
        p.Shape = EmitterShape.Sphere;
        p.Radius = radius;
        return p;
    }
}
