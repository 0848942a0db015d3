/*
 * Times how long a world takes to copy a prepared template many times in one go. BuildTemplate
 * makes an inactive hierarchy once, and each run then copies it, steps the host, destroys the
 * copies and steps again, so copies don't pile up from run to run. The stopwatch covers the Copy
 * calls alone, and the reported figure is the median of the runs after warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Bench;

/// <summary>
/// Copies a 40-piece template (each piece: transform, mesh renderer, one behaviour) 40 times in
/// one frame, i.e. 1,600 objects, as a battle does when a wave of units appears. Goal: 4 ms.
/// </summary>
public sealed class CopyBenchmark : IBenchmark
{
    private const int Pieces = 40;
    private const int Copies = 40;
    // Enough runs for the tiered JIT to settle on optimised code before measuring.
    private const int WarmUps = 60;
    /// <summary>
    /// An odd count gives the median a single middle value: index 10 of the 21 sorted times.
    /// </summary>
    private const int Runs = 21;

    public string Name => "copy";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = BuildTemplate(world);
        var made = new SceneObject[Copies];
        var times = new List<double>();
        for (var run = 0; run < WarmUps + Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Copies; i++)
                made[i] = world.Copy(template, new Vector3(i, 0, 0), Quaternion.Identity, activate: true);
            watch.Stop();
            // Warm-up runs do the same work as measured ones, but their times are dropped.
            if (run >= WarmUps) times.Add(watch.Elapsed.TotalMilliseconds);
            host.Step();
            foreach (var m in made) m.Destroy();
            host.Step();
        }
        times.Sort();
        report.Note($"{Pieces}-piece template copied {Copies} times per run, median of {Runs} runs after {WarmUps} warm-ups; goal <= 4 ms");
        report.Result("copy.ms_per_1600", times[times.Count / 2], "ms");
    }

    private static SceneObject BuildTemplate(World world)
    {
        var mesh = new Mesh("cube", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Color.White, Color.White, Color.White], [0, 1, 2]);
        var material = new Material("body", Color.White);
        // The template stays inactive; its copies are activated through the argument to Copy.
        var root = new SceneObject(world, "Unit", active: false);
        var parts = new List<Transform> { root.Transform };
        for (var i = 0; i < Pieces; i++)
        {
            // Builds a tree with up to four children per node: pieces 1 to 4 hang under the root,
            // 5 to 8 under piece 1, and piece 39 under piece 9. The root is already in the list,
            // so parts[k] is the transform of piece k.
            var piece = i == 0 ? root : new SceneObject(world, "Part" + i, parts[(i - 1) / 4]);
            if (i > 0) parts.Add(piece.Transform);
            piece.Transform.LocalPosition = new Vector3(0, 0.1f * i, 0);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            var part = piece.AddComponent<BenchPart>();
            // Gives each component a reference into its own hierarchy to copy, besides plain
            // values.
            part.body = root.Transform;
            part.health = 10 + i;
        }
        return root;
    }

    private sealed class BenchPart : Behaviour
    {
        public Transform? body;
        public int health;
        public float speed = 1.5f;
        public bool broken;

        protected internal override void OnCreated() => broken = false;
    }
}
