using System.Diagnostics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.Physics;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// The windowed demo battle drawn several ways in turns, in one window and one run: as now,
/// without the per-face lighting of flat meshes (whole meshes, per-pixel normals), without handing
/// draws over in pieces, without drawing opaque things front to back, without showing each frame
/// after the next frame's world (swapping at once instead), with the zombies' faces drawn with
/// the backs of their boxes (which lie inside the head), and with none of these (how it drew before). Shows what each part gives on the same
/// content under the same load. With KIVO_BENCH_SHOTS set to a folder, one state of the battle is
/// drawn each way and saved there as "demo-path-NAME.png", to compare the pictures pixel by pixel.
/// </summary>
public sealed class DemoRenderPathsBenchmark : IBenchmark
{
    // Rounds of all paths together; fewer paths get more rounds each.
    private const int PathRounds = 56;
    private const int RoundFrames = 30;

    public string Name => "render.demo_paths";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        DemoBattleScene.StartInWindow(host);
        var options = host.RendererOptions;
        var chunk = options.ChunkIndices;
        var pieces = options.ScenePieces;
        (string Name, bool Flat, bool Pieces, bool FrontToBack, bool Overlap, bool FaceBacks)[] paths =
        [
            ("now", true, true, true, true, false), ("no_flat", false, true, true, true, false), ("no_pieces", true, false, true, true, false),
            ("no_front_to_back", true, true, false, true, false), ("no_overlap", true, true, true, false, false),
            ("face_backs", true, true, true, true, true), ("before", false, false, false, false, true),
        ];
        var face = ZombieFactory.FaceMesh();
        var faceWithBacks = FaceWithBacks();
        // KIVO_BENCH_PATHS=now,no_x measures only those paths (more rounds each, so a small difference shows).
        var only = Environment.GetEnvironmentVariable("KIVO_BENCH_PATHS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (only is { Length: > 0 }) paths = paths.Where(p => p.Name == "now" || only.Contains(p.Name)).ToArray();
        var rounds = Math.Max(PathRounds / paths.Length, 2);
        var roundSeconds = new double[rounds, paths.Length];
        void Use(int p)
        {
            options.FlatMeshesLitPerFace = paths[p].Flat;
            options.ChunkIndices = paths[p].Pieces ? chunk : int.MaxValue;
            options.ScenePieces = paths[p].Pieces ? pieces : 1;
            options.FrontToBack = paths[p].FrontToBack;
            options.OverlapFrames = paths[p].Overlap;
            UseFace(world, paths[p].FaceBacks ? faceWithBacks : face);
        }
        var seconds = new double[paths.Length];
        var watch = new Stopwatch();
        try
        {
            TakeScreenshots(host, paths.Length, p => paths[p].Name, Use);
            for (var r = 0; r < rounds; r++)
                for (var p = 0; p < paths.Length; p++)
                {
                    Use(p);
                    host.Step();
                    watch.Restart();
                    DemoBattleScene.Run(host, RoundFrames);
                    seconds[p] += watch.Elapsed.TotalSeconds;
                    roundSeconds[r, p] = watch.Elapsed.TotalSeconds;
                }
        }
        finally
        {
            options.FlatMeshesLitPerFace = true;
            options.ChunkIndices = chunk;
            options.ScenePieces = pieces;
            options.FrontToBack = true;
            options.OverlapFrames = true;
            UseFace(world, face);
        }
        WindowBench.NoteMachine(report);
        report.Note($"{rounds} rounds of {RoundFrames} frames per path in turn");
        for (var p = 1; p < paths.Length; p++)
        {
            var ratios = Enumerable.Range(0, rounds).Select(r => roundSeconds[r, 0] / roundSeconds[r, p]).Order().ToArray();
            report.Note($"{paths[p].Name} ÷ now per round: min {ratios[0]:0.000}, median {ratios[rounds / 2]:0.000}, max {ratios[^1]:0.000}");
        }
        for (var p = 0; p < paths.Length; p++) report.Result($"render.demo_paths_{paths[p].Name}_fps", rounds * RoundFrames / seconds[p], "fps");
    }

    private static Mesh FaceWithBacks()
    {
        var b = new MeshBuilder();
        foreach (var (center, size, color) in ZombieFactory.FaceBoxes) b.Box(center, size, color);
        return b.Build("zombie face with backs");
    }

    // Every zombie, the templates new ones are copied from included.
    private static void UseFace(World world, Mesh mesh)
    {
        foreach (var r in world.FindAll<MeshRenderer>(includeInactive: true))
            if (r.Mesh?.Name.StartsWith("zombie face", StringComparison.Ordinal) == true) r.Mesh = mesh;
    }

    private static void TakeScreenshots(RaylibHost host, int count, Func<int, string> name, Action<int> use)
    {
        var folder = Environment.GetEnvironmentVariable("KIVO_BENCH_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        for (var p = 0; p < count; p++)
        {
            use(p);
            host.ScreenCapture.CaptureToFile(Path.GetFullPath(Path.Combine(folder, $"demo-path-{name(p)}.png")));
            host.RedrawWithoutWorld();
        }
    }
}
