/*
 * Runs ParticleSystem in a headless host with frames of 0.05 s and checks how many particles live,
 * when the system counts as playing or running, and how particles move and are drawn. Emitter
 * makes the system, and each test then sets what it needs and advances the host. Long lifetimes
 * keep particles from dying where a test counts emission alone. IsPlaying tells whether emission
 * goes on, while IsRunning also stays true as long as particles live.
 */
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tests.Animation;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.05f, seed: 7);

    public void Dispose() => host.Dispose();

    private ParticleSystem Emitter(float rate, float lifetime, bool looping = true, float duration = 5f)
    {
        var obj = new SceneObject(host.World, "fx");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        ps.StartLifetime = lifetime;
        ps.Looping = looping;
        ps.Duration = duration;
        return ps;
    }

    /// <summary>
    /// The count is the smallest of rate times seconds, rate times lifetime and the cap of 50: 20 a
    /// second living 0.5 s settles at 10.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 1f, 20)]
    [InlineData(20f, 0.5f, 2f, 10)]
    [InlineData(100f, 10f, 1f, 50)] // capped
    [InlineData(0f, 10f, 1f, 0)]
    public void TheRateFillsUpToLifetimeTimesRateAndTheCap(float rate, float lifetime, float seconds, int expected)
    {
        var ps = Emitter(rate, lifetime);
        ps.MaxParticles = 50;
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ARateOfZeroLetsLiveParticlesDieOut()
    {
        var ps = Emitter(40f, 1f);
        host.RunSeconds(0.5f);
        Assert.Equal(20, ps.ParticleCount);
        ps.RateOverTime = 0f;
        host.RunSeconds(0.6f);
        // The 20 particles were born over 0.5 s, so 0.6 s later only the oldest have passed their
        // 1 s life; after another 0.5 s all have.
        Assert.InRange(ps.ParticleCount, 1, 19);
        host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "the system keeps running with no rate");
    }

    /// <summary>
    /// With a cycle of 1 s, 1.2 s covers the burst at 0 and, when looping, a second one at 1,
    /// giving 60.
    /// </summary>
    [Theory]
    [InlineData(false, 1.2f, 30, 1, false)] // one shot: one burst, then it stops
    [InlineData(true, 1.2f, 60, 2, true)] // looping: the burst comes again each cycle
    public void BurstsFireOncePerCycle(bool looping, float seconds, int expectedCount, int _, bool running)
    {
        var ps = Emitter(0f, 10f, looping, duration: 1f);
        ps.AddBurst(new ParticleBurst(0f, 30));
        host.RunSeconds(seconds);
        Assert.Equal(expectedCount, ps.ParticleCount);
        Assert.Equal(running, ps.IsPlaying);
        Assert.True(ps.IsRunning);
    }

    [Fact]
    public void RepeatedBurstCyclesAndManualEmitAddUp()
    {
        var ps = Emitter(0f, 10f, duration: 10f);
        // Fires 5 particles at 0.1, 0.3 and 0.5 s, so all 15 are out by 0.6 s.
        ps.AddBurst(new ParticleBurst(0.1f, 5, Cycles: 3, Interval: 0.2f));
        host.RunSeconds(0.6f);
        Assert.Equal(15, ps.ParticleCount);
        // Emit adds its particles at once, with no frame needed before the count.
        ps.Emit(4);
        Assert.Equal(19, ps.ParticleCount);
    }

    [Fact]
    public void AOneShotEffectCanRemoveItselfWhenEverythingHasDied()
    {
        var ps = Emitter(0f, 0.5f, looping: false, duration: 0.2f);
        ps.AddBurst(new ParticleBurst(0f, 10));
        ps.DestroyWhenFinished = true;
        var obj = ps.SceneObject;
        // At 0.3 s emission is over, but the particles live until 0.5 s, so the object must still
        // be there.
        host.RunSeconds(0.3f);
        Assert.True(obj.IsAlive);
        Assert.True(ps.IsRunning);
        host.RunSeconds(0.5f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void StopEndsEmissionAndStopWithClearRemovesParticles()
    {
        var ps = Emitter(20f, 10f);
        host.RunSeconds(0.5f);
        ps.Stop();
        var count = ps.ParticleCount;
        host.RunSeconds(0.5f);
        Assert.Equal(count, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
        // Play after a clearing stop emits afresh: 20 a second for 0.5 s gives 10.
        ps.Play();
        host.RunSeconds(0.5f);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsWorldSpaceParticlesAndTheEmitterMovingLeavesThemBehind()
    {
        var ps = Emitter(0f, 10f);
        // With no start speed and a point shape, gravity alone moves the particle.
        ps.StartSpeed = 0f;
        ps.Shape = EmitterShape.Point;
        ps.GravityModifier = 1f;
        ps.Emit(1);
        // Moved after the particle was emitted, so a particle that followed its emitter would end
        // at X = 100.
        ps.Transform.Position = new Vector3(100, 0, 0);
        host.RunSeconds(1f);
        var p = ps.Particles[0];
        Assert.Equal(0f, p.Position.X, 3);
        // Free fall for 1 s at 9.81 is 4.905; in 20 steps it comes to about 4.66 or 5.15,
        // depending on whether position or speed is updated first, and the range admits both.
        Assert.InRange(p.Position.Y, -5.2f, -4.6f);
    }

    [Fact]
    public void EachParticleIsDrawnAsAMeshTintedByColourOverLifetime()
    {
        var ps = Emitter(0f, 1f);
        ps.StartColor = Color.Red;
        // Alpha falls from 1 to 0 over a life of 1 s, so half a second gives about 0.5, while the
        // white keys leave the red start colour as it is.
        ps.ColorOverLifetime = new Gradient([new(Color.White, 0), new(Color.White, 1)], [new(1, 0), new(0, 1)]);
        ps.Emit(3);
        host.RunSeconds(0.5f);
        Assert.Contains(ps, host.World.GetSystem<RenderRegistry>().Sources);
        var list = new CountingDrawList();
        // Called directly with a counting list, so no renderer is needed.
        ps.Collect(list);
        Assert.Equal(3, list.Count);
        Assert.Equal(1f, list.LastTint.R);
        Assert.InRange(list.LastTint.A, 0.45f, 0.55f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3 Run()
        {
            // Each run gets its own host, so both start from the same random state.
            using var h = new HeadlessHost(0.05f, seed: 42);
            var ps = new SceneObject(h.World, "fx").AddComponent<ParticleSystem>();
            ps.RateOverTime = 10;
            h.RunSeconds(1f);
            // At 10 a second, one second gives enough particles for index 3 to exist.
            return ps.Particles[3].Position;
        }
        Assert.Equal(Run(), Run());
    }

    private sealed class CountingDrawList : IDrawList
    {
        public int Count;
        public Color LastTint;

        public void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows)
        {
            Count++;
            LastTint = tint;
        }
    }
}
