using System.Diagnostics;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// The windowed demo battle drawn five ways in turns, in one window and one run: as now, without
/// the per-face lighting of flat meshes (whole meshes, per-pixel normals), without handing draws
/// over in pieces, without drawing opaque things front to back, and with none of these (how it
/// drew before). Shows what each part gives on the same content under the same load.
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
        var pieces = SceneRenderer.ScenePieces;
        (string Name, bool Flat, bool Pieces, bool FrontToBack)[] paths =
            [("now", true, true, true), ("no_flat", false, true, true), ("no_pieces", true, false, true), ("no_front_to_back", true, true, false), ("before", false, false, false)];
        var seconds = new double[paths.Length];
        var watch = new Stopwatch();
        try
        {
            for (var r = 0; r < Rounds; r++)
                for (var p = 0; p < paths.Length; p++)
                {
                    ShaderCache.FlatMeshesLitPerFace = paths[p].Flat;
                    GlMeshUploader.ChunkIndices = paths[p].Pieces ? chunk : int.MaxValue;
                    SceneRenderer.ScenePieces = paths[p].Pieces ? pieces : 1;
                    CameraDrawOrder.FrontToBack = paths[p].FrontToBack;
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
            SceneRenderer.ScenePieces = pieces;
            CameraDrawOrder.FrontToBack = true;
        }
        WindowBench.NoteMachine(report);
        report.Note($"{Rounds} rounds of {RoundFrames} frames per path in turn");
        for (var p = 0; p < paths.Length; p++) report.Result($"render.demo_paths_{paths[p].Name}_fps", Rounds * RoundFrames / seconds[p], "fps");
    }
}
