/*
 * Draws the battle frame with direct Raylib and rlgl calls, as the yardstick for the engine's own.
 * The constructor loads the GL resources, so a window must be open by then, and fills one Batch
 * per mesh with instance data. Each Frame call moves the zombies in those arrays, draws the
 * casters into the shadow framebuffer, draws all batches into the image while reading that shadow
 * depth, and puts the image on screen through the ripple shader. Dispose releases the GL resources
 * and needs the window still open.
 */
using System.Numerics;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// The stand-in battle frame drawn by a plain Raylib program: the same meshes, instance counts,
/// cameras and passes (a 1024×512 shadow depth pass of the casters, the lit scene into a
/// 1280×720 image, the ripple pass onto the screen), each mesh in one instanced call per pass
/// with all its instances uploaded every time and nothing culled; figures walk every frame.
/// </summary>
internal sealed unsafe class RawBattleFrame : IRawScene
{
    /// <summary>
    /// Stride of zombieParts: it must equal the length of the zombie array in the constructor, or
    /// Walk would pair parts with the wrong roots.
    /// </summary>
    private const int ZombieParts = 10;
    private readonly RawSurfaceProgram lit = new(RawShaders.LitFragment);
    private readonly RawSurfaceProgram depth = new(RawShaders.DepthFragment);
    private readonly Shader ripple = Raylib_cs.Raylib.LoadShaderFromMemory(null, RawShaders.RippleFragment);
    private readonly List<Batch> batches = new();
    /// <summary>
    /// Flat list in zombie order: part k of zombie i is entry i * ZombieParts + k, so part 3 of
    /// zombie 2 is entry 23.
    /// </summary>
    private readonly List<(Batch Batch, int Index, Vector3 Offset)> zombieParts = new();
    private readonly Vector3[] zombieRoots;
    private readonly RenderTexture2D image;
    private readonly uint shadowFramebuffer, shadowColor, shadowDepth;
    private readonly Matrix4x4 worldToClip, shadowWorldToClip;
    private readonly int width, height;

    private sealed class Batch(RawInstancedMesh mesh, bool casts)
    {
        public readonly RawInstancedMesh Mesh = mesh;
        public readonly bool Casts = casts;
        public RawInstance[] Instances = new RawInstance[16];
        public int Count;

        /// <summary>
        /// Returns the slot taken, which stays valid because instances are never removed. The array
        /// doubles when full (16, 32, 64) and is then a new object, so callers should keep the
        /// batch and index, not the array.
        /// </summary>
        public int Add(in Matrix4x4 model, Vector4 tint)
        {
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count] = new RawInstance(model, tint);
            return Count++;
        }
    }

    public RawBattleFrame(int width, int height)
    {
        this.width = width;
        this.height = height;
        // The fixed seed gives the same layout on every run; adding or reordering draws changes
        // everything placed after them.
        var random = new Random(17);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

        // The colour is the scene's ground colour in bytes: 0.36, 0.72 and 0.3 times 255 round to
        // 92, 184 and 77.
        var ground = Add(Raylib_cs.Raylib.GenMeshPlane(80, 80, 1, 1), new Color(92, 184, 77, 255), casts: false);
        ground.Add(Matrix4x4.Identity, Vector4.One);
        var debris = Add(Raylib_cs.Raylib.GenMeshCube(0.35f, 0.35f, 0.35f), Color.White, casts: true);
        for (var i = 0; i < 1600; i++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(Range(0f, MathF.Tau), Range(0f, MathF.Tau), 0f);
            // System.Numerics applies the left matrix first: the box turns about its own centre
            // and is then moved. Swapped, the turn would swing it around the world origin.
            var model = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Range(-20f, 20f), 0.18f, Range(10f, 30f));
            debris.Add(model, Vector4.Lerp(new Vector4(0.6f, 0.55f, 0.5f, 1f), new Vector4(0.8f, 0.3f, 0.25f, 1f), (float)random.NextDouble()));
        }
        var head = Add(Raylib_cs.Raylib.GenMeshCube(0.4f, 0.4f, 0.4f), Color.White, casts: true);
        var torso = Add(Raylib_cs.Raylib.GenMeshCube(0.6f, 0.7f, 0.35f), Color.White, casts: true);
        var limb = Add(Raylib_cs.Raylib.GenMeshCube(0.16f, 0.55f, 0.16f), Color.White, casts: true);
        var hand = Add(Raylib_cs.Raylib.GenMeshCube(0.14f, 0.14f, 0.14f), Color.White, casts: true);
        (Batch, Vector3)[] zombie =
        [
            (head, new(0, 1.55f, 0)), (torso, new(0, 1.05f, 0)),
            (limb, new(-0.4f, 1.05f, 0.1f)), (limb, new(0.4f, 1.05f, 0.1f)), (limb, new(-0.15f, 0.35f, 0)), (limb, new(0.15f, 0.35f, 0)),
            (hand, new(-0.4f, 0.7f, 0.1f)), (hand, new(0.4f, 0.7f, 0.1f)), (hand, new(-0.15f, 0.05f, 0.05f)), (hand, new(0.15f, 0.05f, 0.05f)),
        ];
        zombieRoots = new Vector3[200];
        for (var i = 0; i < zombieRoots.Length; i++)
        {
            var tint = (i % 3) switch { 0 => new Vector4(0.45f, 0.7f, 0.4f, 1f), 1 => new Vector4(0.55f, 0.6f, 0.35f, 1f), _ => new Vector4(0.4f, 0.55f, 0.6f, 1f) };
            zombieRoots[i] = new Vector3(Range(-15f, 15f), 0, Range(5f, 25f));
            // Add's return value is stored with the offset so that Walk can find this instance
            // again inside the shared batch.
            foreach (var (batch, offset) in zombie)
                zombieParts.Add((batch, batch.Add(Matrix4x4.CreateTranslation(zombieRoots[i] + offset), tint), offset));
        }
        for (var i = 0; i < 30; i++)
        {
            var root = new Vector3(-7.5f + i % 10 * 1.6f, 0, -4f - i / 10 * 1.6f);
            // Takes the first six zombie entries (head, torso, four limbs) and leaves out the
            // hands, so the order of that array matters. Troopers are not listed in zombieParts
            // and therefore stand still.
            for (var p = 0; p < 6; p++) zombie[p].Item1.Add(Matrix4x4.CreateTranslation(root + zombie[p].Item2), new Vector4(0.3f, 0.45f, 0.85f, 1f));
        }

        image = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowColor = Rlgl.LoadTexture(null, 1024, 512, PixelFormat.UncompressedR8G8B8A8, 1);
        // False asks for a texture rather than a renderbuffer, as the lit pass has to sample this
        // depth.
        shadowDepth = Rlgl.LoadTextureDepth(1024, 512, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);

        worldToClip = RawView.LookAt(new Vector3(0, 18, -26), new Vector3(0, 0, 8)) * RawView.Perspective(60f, width / (float)height, 0.3f, 200f);
        var focus = new Vector3(0, 0, 10);
        // The aspect of 2 matches the 1024×512 target; the focus lies 40 units away, within the 1
        // to 90 clip range.
        shadowWorldToClip = RawView.LookAt(focus - RawBattleLight.Direction * 40f, focus) * RawView.Orthographic(18f, 2f, 1f, 90f);
    }

    public string Description => $"{batches.Sum(b => b.Count)} instances of {batches.Count} meshes, shadow pass, image pass";

    /// <summary>
    /// Registering the batch here is what gets it drawn, counted in Description and disposed.
    /// </summary>
    private Batch Add(Mesh mesh, Color color, bool casts)
    {
        var batch = new Batch(new RawInstancedMesh(mesh, color), casts);
        batches.Add(batch);
        return batch;
    }

    public void Frame(string? screenshot = null)
    {
        Walk(Raylib_cs.Raylib.GetFrameTime() * 0.8f);
        Raylib_cs.Raylib.BeginDrawing();
        // Flushes whatever Raylib has queued before the framebuffer and viewport change beneath
        // it.
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, 1024, 512);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        RawPass.BeginSolid();
        depth.Use(shadowWorldToClip, RawBattleLight.Direction, RawBattleLight.Color, RawBattleLight.Ambient);
        foreach (var b in batches)
            if (b.Casts) b.Mesh.Draw(b.Instances, b.Count);
        RawPass.End();

        Rlgl.EnableFramebuffer(image.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(140, 191, 242, 255);
        Rlgl.ClearScreenBuffers();
        RawPass.BeginSolid();
        // Reads the depth written by the pass above, so the two passes cannot trade places.
        lit.Use(worldToClip, RawBattleLight.Direction, RawBattleLight.Color, RawBattleLight.Ambient, shadowDepth, shadowWorldToClip * RawView.TextureBias);
        foreach (var b in batches) b.Mesh.Draw(b.Instances, b.Count);
        RawPass.End();
        Rlgl.DisableFramebuffer();
        // Unbinding the framebuffer does not reset the viewport, so it is set again for the
        // screen.
        Rlgl.Viewport(0, 0, width, height);

        Raylib_cs.Raylib.BeginShaderMode(ripple);
        SetRippleValues();
        // Render textures are stored bottom row first; the negative source height turns the image
        // upright.
        Raylib_cs.Raylib.DrawTextureRec(image.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        // Has to come before EndDrawing, which swaps the buffers.
        RawScreenshot.TakeIfAsked(screenshot);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void Walk(float step)
    {
        for (var i = 0; i < zombieRoots.Length; i++)
        {
            // By reference, so the step and the wrap are kept in the array for the next frame.
            ref var p = ref zombieRoots[i];
            p.Z -= step;
            if (p.Z < 2f) p.Z += 24f;
            for (var k = 0; k < ZombieParts; k++)
            {
                var (batch, index, offset) = zombieParts[i * ZombieParts + k];
                // Only the matrix is replaced; the tint set in the constructor stays.
                batch.Instances[index].Model = Matrix4x4.CreateTranslation(p + offset);
            }
        }
    }

    private void SetRippleValues()
    {
        var amount = 20f;
        var center = new Vector3(0, 0, 15);
        var size = new Vector2(width, height);
        Raylib_cs.Raylib.SetShaderValue(ripple, Raylib_cs.Raylib.GetShaderLocation(ripple, "_Amount"), &amount, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(ripple, Raylib_cs.Raylib.GetShaderLocation(ripple, "_Center"), &center, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(ripple, Raylib_cs.Raylib.GetShaderLocation(ripple, "_ScreenSize"), &size, ShaderUniformDataType.Vec2);
        // System.Numerics keeps translation in the last row, while Raylib expects it in the last
        // column, hence the transpose.
        Raylib_cs.Raylib.SetShaderValueMatrix(ripple, Raylib_cs.Raylib.GetShaderLocation(ripple, "_CameraWorldToClip"), Matrix4x4.Transpose(worldToClip));
    }

    public void Dispose()
    {
        foreach (var b in batches) b.Mesh.Dispose();
        // rlgl deletes the attached depth texture along with the framebuffer, so only the colour
        // texture is unloaded separately.
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
        Rlgl.UnloadTexture(shadowColor);
        Raylib_cs.Raylib.UnloadRenderTexture(image);
        Raylib_cs.Raylib.UnloadShader(ripple);
        lit.Dispose();
        depth.Dispose();
    }
}
