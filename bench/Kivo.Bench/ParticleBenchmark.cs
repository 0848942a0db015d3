/*
 * Times particle simulation and draw-list collection separately over the same set of systems. Run
 * builds the systems, steps the host until they have filled up, then measures time and bytes over
 * further steps. Collection is timed afterwards without stepping, so each pass reads the same
 * particle state. NullDrawList takes the collected meshes and keeps nothing but a count.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Bench;

/// <summary>
/// 20 particle systems holding 500 live particles each (rate × lifetime = 500, capped at 500),
/// with gravity, drag and colour over lifetime: simulation time per frame (goal ≤ 0.5 ms), the
/// draw-list collection time, and bytes allocated per steady frame (goal 0).
/// </summary>
public sealed class ParticleBenchmark : IBenchmark
{
    private const int Systems = 20;
    private const int PerSystem = 500;
    private const int WarmUpFrames = 240;
    private const int Frames = 600;

    public string Name => "particles";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < Systems; i++)
        {
            var obj = new SceneObject(host.World, "Fx" + i);
            obj.Transform.Position = new Vector3(i * 2f, 0, 0);
            var ps = obj.AddComponent<ParticleSystem>();
            // Equal bounds give each particle the same 2 s life, which keeps the live count
            // predictable.
            ps.StartLifetime = new MinMax(2f, 2f);
            // Gives 262.5 particles a second, which over 2 s would be 525. The 5% surplus keeps
            // the system pressed against its cap of 500 instead of hovering just below it. The 2
            // here is the lifetime above, so change them together.
            ps.RateOverTime = PerSystem / 2f * 1.05f;
            ps.MaxParticles = PerSystem;
            ps.StartSpeed = new MinMax(1f, 4f);
            ps.StartSize = new MinMax(0.1f, 0.3f);
            ps.GravityModifier = 0.5f;
            ps.Drag = 0.2f;
            ps.ColorOverLifetime = Kivo.Engine.Animation.Gradient.Between(Color.Yellow, new Color(1, 0, 0, 0));
            systems.Add(ps);
        }
        host.Step(WarmUpFrames);
        // Counted before the measured steps and printed beside the goal of 10,000, so a run that
        // was not full shows up in the note.
        var live = systems.Sum(s => s.ParticleCount);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var list = new NullDrawList();
        var collect = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
            foreach (var source in host.World.GetSystem<RenderRegistry>().Sources)
                source.Collect(list);
        collect.Stop();

        report.Note($"{Systems} systems, {live} live particles after warm-up (goal {Systems * PerSystem}), {Frames} frames; goal ≤ 0.5 ms and 0 bytes per frame");
        report.Result("particles.ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Result("particles.bytes_per_frame", (double)bytes / Frames, "bytes");
        report.Result("particles.collect_ms", collect.Elapsed.TotalMilliseconds / Frames, "ms");
    }

    private sealed class NullDrawList : IDrawList
    {
        public int Count;

        public void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows) => Count++;
    }
}
