/*
 * Draws a fixed grid of cubes as the raw side of a frame-rate comparison. The constructor computes
 * instances and camera once; Frame then uploads the unchanged array and draws it between
 * RawPass.BeginSolid and RawPass.End. The field initialisers create GL objects, so a window must
 * be open before construction.
 */
using System.Numerics;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>The 10,000 lit cubes of the instanced benchmark, drawn by a plain Raylib program: one instanced call, everything uploaded each frame.</summary>
internal sealed class RawInstancedCubes : IRawScene
{
    private const int Count = 10_000;
    private readonly RawSurfaceProgram lit = new(RawShaders.LitFragment);
    private readonly RawInstancedMesh cube = new(Raylib_cs.Raylib.GenMeshCube(0.8f, 0.8f, 0.8f), Color.White);
    private readonly RawInstance[] instances = new RawInstance[Count];
    private readonly Matrix4x4 worldToClip;

    public RawInstancedCubes(int width, int height)
    {
        for (var i = 0; i < Count; i++)
        {
            var tint = Vector4.Lerp(new Vector4(0.9f, 0.3f, 0.2f, 1f), new Vector4(0.2f, 0.5f, 0.9f, 1f), i / (float)Count);
            // Fills 100 cubes along x, 5 layers along y, then 20 rows along z: i = 1234 lands at x
            // -16, y 2.4, z -22.
            instances[i] = new RawInstance(Matrix4x4.CreateTranslation(i % 100 - 50, (i / 100 % 5) * 1.2f, i / 500 * 4f - 30), tint);
        }
        worldToClip = RawView.LookAt(new Vector3(0, 40, -70), new Vector3(0, 0, 10)) * RawView.Perspective(60f, width / (float)height, 0.3f, 300f);
    }

    public string Description => $"{Count} cubes, one instanced call";

    public void Frame(string? screenshot = null)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Color(48, 77, 120, 255));
        // Flushes anything batched so far, before the pass changes depth, blend and culling state.
        Rlgl.DrawRenderBatchActive();
        RawPass.BeginSolid();
        lit.Use(worldToClip, RawBattleLight.Direction, RawBattleLight.Color, RawBattleLight.Ambient);
        cube.Draw(instances, Count);
        RawPass.End();
        RawScreenshot.TakeIfAsked(screenshot);
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        cube.Dispose();
        lit.Dispose();
    }
}
