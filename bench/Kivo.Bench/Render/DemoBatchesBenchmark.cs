using Kivo.Engine.Raylib.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// Where the windowed demo's triangles and shaded fragments come from: one frame of the warmed-up
/// demo battle recorded draw by draw, summed per camera and per mesh/material, largest first.
/// Fragments are those that passed the depth test (occlusion queries), so fragments ÷ pixels is
/// the overdraw the depth test did not stop.
/// </summary>
public sealed class DemoBatchesBenchmark : IBenchmark
{
    private const int RecordedFrames = 5;

    public string Name => "render.demo_batches";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        DemoBattleScene.StartInWindow(host);
        var draws = new List<DrawRecord>();
        host.Stats.RecordDraws = true;
        for (var f = 0; f < RecordedFrames; f++)
        {
            DemoBattleScene.TopUp(world);
            host.Step();
            draws.AddRange(host.Stats.Draws);
        }
        host.Stats.RecordDraws = false;
        WindowBench.NoteMachine(report);
        report.Note($"means over {RecordedFrames} frames; fragments = passed the depth test");
        foreach (var camera in draws.GroupBy(d => d.Camera))
        {
            var triangles = camera.Sum(d => (double)d.Triangles) / RecordedFrames;
            var fragments = camera.Sum(d => (double)d.Fragments) / RecordedFrames;
            report.Note($"camera {camera.Key}: {triangles:0} triangles, {fragments:0} fragments, {camera.Count() / (double)RecordedFrames:0} draws");
            report.Note("  triangles  share  fragments  share  instances/batch  mesh | material | shader");
            foreach (var g in camera.GroupBy(d => (d.Mesh, d.Material, d.Shader, d.Transparent))
                         .Select(g => (g.Key, Triangles: g.Sum(d => (double)d.Triangles) / RecordedFrames, Fragments: g.Sum(d => (double)d.Fragments) / RecordedFrames,
                             Instances: g.Sum(d => (double)d.Instances) / RecordedFrames, Batch: g.Sum(d => (double)d.BatchInstances) / RecordedFrames))
                         .OrderByDescending(g => g.Triangles))
                report.Note($"  {g.Triangles,9:0}  {g.Triangles / triangles,5:P0}  {g.Fragments,9:0}  {g.Fragments / Math.Max(fragments, 1),5:P0}  {g.Instances,6:0}/{g.Batch,-6:0}  {g.Key.Mesh} | {g.Key.Material} | {g.Key.Shader}{(g.Key.Transparent ? " (transparent)" : "")}");
            var key = camera.Key.Contains("Shadow", StringComparison.OrdinalIgnoreCase) ? "shadow" : "main";
            report.Result($"render.demo_batches_{key}_triangles", triangles, "triangles");
            report.Result($"render.demo_batches_{key}_fragments", fragments, "fragments");
        }
    }
}
