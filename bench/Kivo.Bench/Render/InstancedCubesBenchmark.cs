/*
 * Run builds a sun, a camera and a block of 10,000 cubes, has WindowBench.Compare time the engine
 * against RawInstancedCubes in the same window, and reports both rates and their ratio. If no
 * window can be opened, it returns without a result.
 */
using System.Numerics;
using Kivo.Bench.Render.Raw;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Bench.Render;

/// <summary>
/// 10,000 lit low-poly cubes sharing one mesh and material, so they draw as one instanced batch;
/// a plain Raylib program drawing the same cubes takes turns with ours in the same window.
/// </summary>
public sealed class InstancedCubesBenchmark : IBenchmark
{
    public string Name => "render.instanced_fps";

    public bool NeedsWindow => true;

    public void Run(BenchReport report)
    {
        using var host = WindowBench.Open(report);
        if (host is null) return;
        var world = host.World;
        var sun = new SceneObject(world, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        var camObj = new SceneObject(world, "Camera");
        camObj.Transform.Position = new Vector3(0, 40, -70);
        camObj.Transform.LookAt(new Vector3(0, 0, 10));
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 300f;

        var mesh = Primitives.Box("cube", new Vector3(0.8f), Color.White);
        var material = new Material("cubes", Color.White);
        for (var i = 0; i < 10_000; i++)
        {
            var obj = new SceneObject(world, "Cube");
            // Fills 100 columns, 5 layers and 20 rows. For i = 1234 the column is 34, the layer 12
            // % 5 = 2 and the row 2, which gives (-16, 2.4, -22).
            obj.Transform.Position = new Vector3(i % 100 - 50, (i / 100 % 5) * 1.2f, i / 500 * 4f - 30);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            // The tint differs per cube but lives on the renderer, so the material stays shared.
            r.Tint = Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), i / 10_000f);
        }
        // Created after the host because its GL resources need the open window; using disposes in
        // reverse order, so it is also released before the window closes.
        using var raw = new RawInstancedCubes(1280, 720);
        var c = WindowBench.Compare(host, raw);
        WindowBench.Note(report, host, world);
        WindowBench.NoteComparison(report, c, raw.Description);
        report.Note("goal: >= 60 fps at 1280x720, ratio to raw >= 1.2");
        report.Result(Name, c.OursFps, "fps");
        report.Result("render.instanced_raw_fps", c.RawFps, "fps");
        report.Result("render.instanced_ratio_to_raw", c.Ratio, "ratio");
    }
}
