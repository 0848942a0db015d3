using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Animation.Particles;

/// <summary>
/// An emitter of short-lived particles: a rate over time (settable while running; 0 stops new
/// particles and lets the live ones die out), bursts, start lifetime/speed/size/colour ranges,
/// gravity, colour and size over lifetime, local or world simulation and a particle cap. It runs
/// for <see cref="Duration"/> seconds, looping or once, and draws every particle as a small mesh
/// through the draw list (the backend instances equal meshes). Randomness comes from
/// <see cref="World.Random"/>; steady frames do not allocate.
/// </summary>
public sealed class ParticleSystem : Behaviour, IAnimated, IRenderSource
{
    [RuntimeState] private Particle[] particles = new Particle[64];
    [RuntimeState] private int liveCount;
    private int maxParticles = 1000;
    [RuntimeState] private float time;
    [RuntimeState] private float emitCarry;
    [RuntimeState] private bool playing;
    [RuntimeState] private bool emitting;
    [RuntimeState] private bool registered;
    private List<ParticleBurst> bursts = new();
    [RuntimeState] private int[] burstCyclesDone = [];
    [RuntimeState] private int cycle;
    [RuntimeState] private int animationSlot = -1;

    int IAnimated.AnimationSlot
    {
        get => animationSlot;
        set => animationSlot = value;
    }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public MinMax StartLifetime { get; set; } = 5f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the world gravity (0, −9.81, 0).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as a share (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Multiplies the start colour over each particle's life (none = constant).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life, 0..1 (none = constant).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    public float Radius { get; set; } = 0.25f;

    /// <summary>Spread of a cone emitter in degrees from its axis.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Random initial spin of each particle's mesh.</summary>
    public bool RandomRotation { get; set; } = true;

    /// <summary>Remove the object once a non-looping run has ended and every particle has died.</summary>
    public bool DestroyWhenFinished { get; set; }

    public Mesh Mesh { get; set; } = ParticleMeshes.Octahedron;

    public Material Material { get; set; } = ParticleMeshes.Unlit;

    public bool CastShadows { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Max particles must be 0 or more, got {value}");
            maxParticles = value;
            if (liveCount > value) liveCount = value;
        }
    }

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public int ParticleCount => liveCount;

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Playing, or particles are still alive (what "is this effect still going" asks).</summary>
    public bool IsRunning => playing || liveCount > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, liveCount);

    public void AddBurst(ParticleBurst burst)
    {
        if (burst.Count < 0 || burst.Cycles < 1 || burst.Time < 0) throw new ArgumentException($"Invalid burst {burst}");
        bursts.Add(burst);
        burstCyclesDone = new int[bursts.Count];
    }

    public void ClearBursts()
    {
        bursts = new List<ParticleBurst>();
        burstCyclesDone = [];
    }

    /// <summary>Starts (or restarts after a stop) from the beginning of a cycle.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        time = 0f;
        cycle = 0;
        emitCarry = 0f;
        Array.Clear(burstCyclesDone);
        Register();
    }

    /// <summary>Stops emitting; liveCount particles die out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) liveCount = 0;
    }

    /// <summary>Removes every liveCount particle.</summary>
    public void Clear() => liveCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var random = World.Random;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count; i++) Spawn(random, toWorld, rotation);
    }

    /// <summary>Advances by <paramref name="seconds"/> now, as a frame would (for tools, tests and warm-up).</summary>
    public void Simulate(float seconds) => Advance(seconds);

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime) => Advance(deltaTime);

    private void Advance(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) return;
        // Age the particles first so the ones born this frame start at age 0.
        Integrate(dt);
        if (emitting) EmitFor(dt);
        if (!playing && liveCount == 0 && DestroyWhenFinished) SceneObject.Destroy();
    }

    private void EmitFor(float dt)
    {
        var random = World.Random;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        var start = time;
        var end = time + dt;
        var cycleEnd = Duration > 0f ? Duration : float.PositiveInfinity;
        if (burstCyclesDone.Length != bursts.Count) burstCyclesDone = new int[bursts.Count];
        var stepEnd = MathF.Min(end, cycleEnd);

        emitCarry += RateOverTime > 0f ? RateOverTime * (stepEnd - start) : 0f;
        if (RateOverTime <= 0f) emitCarry = 0f;
        var n = (int)emitCarry;
        emitCarry -= n;
        for (var i = 0; i < n; i++) Spawn(random, toWorld, rotation);
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            // Each pending cycle of the burst whose moment this step reached fires once.
            while (burstCyclesDone[b] < burst.Cycles && burst.Time + burstCyclesDone[b] * burst.Interval < stepEnd)
            {
                for (var i = 0; i < burst.Count; i++) Spawn(random, toWorld, rotation);
                burstCyclesDone[b]++;
            }
        }
        time = stepEnd;
        if (end < cycleEnd) return;
        if (Looping)
        {
            // Next cycle: bursts again, the rest of this frame's time carries over.
            cycle++;
            time = 0f;
            Array.Clear(burstCyclesDone);
            var rest = end - cycleEnd;
            if (rest > 0f && rest < cycleEnd) EmitFor(rest);
        }
        else
        {
            emitting = false;
            playing = false;
        }
    }

    private void Spawn(RandomSource random, in Matrix4x4 toWorld, Quaternion rotation)
    {
        if (liveCount >= maxParticles) return;
        if (liveCount == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
        Vector3 position, direction;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                position = random.InsideUnitSphere() * Radius;
                direction = position.LengthSquared() > 1e-8f ? Vector3.Normalize(position) : random.OnUnitSphere();
                break;
            case EmitterShape.Cone:
                var disc = random.InsideUnitCircle() * Radius;
                position = new Vector3(disc.X, disc.Y, 0f);
                var spread = MathF.Tan(ConeAngle * MathEx.Deg2Rad);
                var tilt = random.InsideUnitCircle() * spread;
                direction = Vector3.Normalize(new Vector3(tilt.X, tilt.Y, 1f));
                break;
            default:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
        }
        ref var p = ref particles[liveCount++];
        var speed = StartSpeed.Pick(random);
        if (SimulationSpace == SimulationSpace.World)
        {
            p.Position = Vector3.Transform(position, toWorld);
            p.Velocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            p.Position = position;
            p.Velocity = direction * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.Pick(random));
        p.Size = StartSize.Pick(random);
        p.Color = StartColor.Pick(random);
        p.Rotation = RandomRotation ? random.RotationUniform() : Quaternion.Identity;
    }

    private void Integrate(float dt)
    {
        if (liveCount == 0) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var arr = particles;
        var i = 0;
        while (i < liveCount)
        {
            ref var p = ref arr[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                // Swap the last liveCount particle into this slot; order does not matter.
                arr[i] = arr[--liveCount];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    public void Collect(IDrawList list)
    {
        if (liveCount == 0) return;
        var local = SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var layer = SceneObject.Layer;
        for (var i = 0; i < liveCount; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0f) continue;
            var color = ColorOverLifetime is null ? p.Color : p.Color * ColorOverLifetime.Evaluate(t);
            if (color.A <= 0f) continue;
            // Scale × rotation × translation, composed directly (row-vector convention).
            var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
            m.M11 *= size; m.M12 *= size; m.M13 *= size;
            m.M21 *= size; m.M22 *= size; m.M23 *= size;
            m.M31 *= size; m.M32 *= size; m.M33 *= size;
            m.M41 = p.Position.X; m.M42 = p.Position.Y; m.M43 = p.Position.Z;
            if (local) m *= toWorld;
            list.Add(Mesh, Material, m, color, layer, CastShadows);
        }
    }

    private void Register()
    {
        if (!IsActiveAndEnabled || registered) return;
        World.GetSystem<AnimationSystem>().Add(this);
        World.GetSystem<RenderRegistry>().AddSource(this);
        registered = true;
    }

    protected internal override void OnEnabled()
    {
        registered = false;
        Register();
        if (PlayOnEnable && !playing) Play();
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<AnimationSystem>().Remove(this);
        World.GetSystem<RenderRegistry>().RemoveSource(this);
        registered = false;
    }
}
