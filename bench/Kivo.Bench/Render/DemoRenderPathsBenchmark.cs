using System.Diagnostics;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// The windowed demo battle drawn four ways in turns, in one window and one run: as now, without
/// the per-face lighting of flat meshes (whole meshes, per-pixel normals), without handing draws
/// over in pieces, and with neither (how it drew before). Shows what each part gives on the same
/// content under the same load.
/// </summary>
public sealed class DemoRenderPathsBenchmark : IBenchmark
{
    private const int Rounds = 8;
    private const int RoundFrames = 30;

    public string Name => "render.demo_paths";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        world.GetSystem<PhysicsWorld>().Multithreaded = true;
        DemoBattleScene.Build(world, () => host.Step());
        for (var i = 0; i < 330; i++)
        {
            DemoBattleScene.TopUp(world);
            host.Step();
        }
        var chunk = GlMeshUploader.ChunkIndices;
        (string Name, bool Flat, int Chunk)[] paths = [("now", true, chunk), ("no_flat", false, chunk), ("no_pieces", true, int.MaxValue), ("before", false, int.MaxValue)];
        var seconds = new double[paths.Length];
        var watch = new Stopwatch();
        try
        {
            for (var r = 0; r < Rounds; r++)
                for (var p = 0; p < paths.Length; p++)
                {
                    ShaderCache.FlatMeshesLitPerFace = paths[p].Flat;
                    GlMeshUploader.ChunkIndices = paths[p].Chunk;
                    host.Step();
                    watch.Restart();
                    for (var i = 0; i < RoundFrames; i++)
                    {
                        DemoBattleScene.TopUp(world);
                        host.Step();
                    }
                    seconds[p] += watch.Elapsed.TotalSeconds;
                }
        }
        finally
        {
            ShaderCache.FlatMeshesLitPerFace = true;
            GlMeshUploader.ChunkIndices = chunk;
        }
        WindowBench.NoteMachine(report);
        report.Note($"{Rounds} rounds of {RoundFrames} frames per path in turn");
        for (var p = 0; p < paths.Length; p++) report.Result($"render.demo_paths_{paths[p].Name}_fps", Rounds * RoundFrames / seconds[p], "fps");
    }
}
