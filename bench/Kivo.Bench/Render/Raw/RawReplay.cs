/*
 * Replays captured frames in an endless loop through Raylib and low-level GL calls, timing the
 * submission and the swap separately. The constructor uploads meshes, targets, overlay images and
 * shaders; Frame then takes the next captured frame, runs DrawPass for each camera, draws the
 * overlay and presents. Render targets are shared: one pass may draw into a target that a later
 * pass reads as its shadow map or the overlay shows as an image, so the captured pass order must
 * be kept. Cameras with image passes draw into an intermediate image first, which the passes then
 * carry to the real target. The window's GL context must be open from construction to Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Raylib.Rendering.Capture;
using Raylib_cs;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// Frames the game drew, captured (<see cref="FrameCapture"/>), drawn again by a plain Raylib
/// program, one after another in a loop: for every camera the same draws with the same instances
/// in the same order, each mesh as the game made it with one instanced call, lit per pixel with
/// a depth-map shadow look-up, the image passes with the same fragment code and values over the
/// window library's own textured quad, then the overlays' 2D calls. What it leaves out is everything the game does around the driver: no world, no
/// collecting or culling (the captured draws are already the visible ones), no welded meshes,
/// no pieces or flushes.
/// </summary>
internal sealed unsafe class RawReplay : IRawScene
{
    private readonly FrameCapture capture;
    private readonly RawCapturedMesh[] meshes;
    private readonly RawTarget[] targets;
    private readonly RawOverlay overlay;
    private readonly RawSurfaceProgram lit = new(RawShaders.LitFragment);
    private readonly RawSurfaceProgram unlit = new(RawShaders.UnlitFragment);
    private readonly RawSurfaceProgram depth = new(RawShaders.DepthFragment);
    private readonly Shader[] imageShaders;
    /// <summary>
    /// Also remembers -1 for names a shader lacks, so the driver is asked once per shader and name.
    /// </summary>
    private readonly Dictionary<(int Shader, string Name), int> imageLocations = new();
    /// <summary>
    /// Keyed by width, height and slot: slot 0 takes the camera's picture, 1 and 2 the results
    /// between image passes. Made on first use and kept until Dispose.
    /// </summary>
    private readonly Dictionary<(int, int, int), RawTarget> images = new();
    private readonly int width;
    private readonly int height;
    private int next;

    public RawReplay(FrameCapture capture, int width, int height)
    {
        // Frame indexes the list and wraps by its count, so an empty capture can't be replayed.
        if (capture.Count == 0) throw new ArgumentException("the capture holds no frames", nameof(capture));
        this.capture = capture;
        this.width = width;
        this.height = height;
        meshes = capture.Meshes.Select(m => new RawCapturedMesh(m)).ToArray();
        targets = capture.Targets.Select(t => new RawTarget(t.Width, t.Height)).ToArray();
        // Must follow the targets, whose textures the overlay borrows.
        overlay = new RawOverlay(capture, targets);
        // Null vertex code makes Raylib use its default vertex shader, which suits its textured
        // quad.
        imageShaders = capture.ImageShaders.Select(code => Raylib_cs.Raylib.LoadShaderFromMemory(null, code)).ToArray();
    }

    public string Description
    {
        get
        {
            var frames = capture.Frames;
            // Instances times mesh triangles, over all passes: 10 instances of a 12-triangle mesh
            // add 120.
            var triangles = frames.Average(f => f.Passes.Sum(p => p.Draws.Sum(d => (double)d.Count * meshes[d.Mesh].Triangles)));
            var draws = frames.Average(f => f.Passes.Sum(p => p.Draws.Count));
            var overlayCalls = frames.Average(f => f.Overlay.Count);
            return $"{frames.Count} captured frames in a loop: {draws:0} draws, {triangles:0} triangles and {overlayCalls:0} 2D calls a frame on average";
        }
    }

    /// <summary>Frames drawn, and the milliseconds spent handing them to GL and in the library's swap, since <see cref="ResetTimes"/>.</summary>
    public (int Frames, double SubmitMs, double SwapMs) Times { get; private set; }

    public void ResetTimes() => Times = default;

    public void Frame(string? screenshot = null)
    {
        var started = Stopwatch.GetTimestamp();
        var frame = capture.Frames[next];
        // Wraps to the start: three frames play as 0, 1, 2, 0.
        next = (next + 1) % capture.Frames.Count;
        // Without this the meshes would add new instance buffers each frame instead of refilling
        // the old ones.
        foreach (var m in meshes) m.BeginFrame();
        Raylib_cs.Raylib.BeginDrawing();
        // Empties Raylib's queue before the passes change GL state directly, or queued shapes
        // would be drawn under that state.
        Rlgl.DrawRenderBatchActive();
        foreach (var pass in frame.Passes) DrawPass(frame, pass);
        Rlgl.Viewport(0, 0, width, height);
        overlay.Draw(frame);
        // Taken before the swap, while the finished picture is still in the back buffer; its time
        // counts as submission.
        RawScreenshot.TakeIfAsked(screenshot);
        var submitted = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        var (frames, submit, swap) = Times;
        Times = (frames + 1, submit + Stopwatch.GetElapsedTime(started, submitted).TotalMilliseconds, swap + Stopwatch.GetElapsedTime(submitted).TotalMilliseconds);
    }

    /// <summary>
    /// Draws one camera: chooses and clears the destination, replays the draws in order, then runs
    /// the image passes if there are any. A null target stands for the window.
    /// </summary>
    private void DrawPass(CapturedFrame frame, CapturedPass pass)
    {
        var intoImage = pass.DrawsIntoImage && pass.ImagePasses.Count > 0;
        RawTarget? target = intoImage ? Image(pass.Width, pass.Height, 0) : pass.Target >= 0 ? targets[pass.Target] : null;
        // The intermediate image lacks what the real target holds, so that is copied in first,
        // unless a colour clear would wipe it anyway.
        if (intoImage && pass.Clear != CapturedClear.Color) StartFromTarget(pass.Target, target!);
        Bind(target);
        switch (pass.Clear)
        {
            case CapturedClear.Color:
                // Scales 0 to 1 up to bytes, cutting fractions: 0.5 becomes 127.
                var c = pass.ClearColor * 255f;
                Rlgl.ClearColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
                Rlgl.ClearScreenBuffers();
                break;
            case CapturedClear.Depth:
                // GL's depth clear does nothing while depth writes are off.
                Rlgl.EnableDepthMask();
                GlNative.Clear(GlNative.DepthBufferBit);
                break;
        }
        RawPass.BeginSolid();
        var shadowMap = pass.ShadowTarget >= 0 ? targets[pass.ShadowTarget].DepthId : 0u;
        // These three mirror the GL state BeginSolid has just set, so the loop changes state only
        // where a draw differs from the one before.
        RawSurfaceProgram? bound = null;
        var culling = true;
        var blending = false;
        foreach (var d in pass.Draws)
        {
            var program = d.Shader switch { CapturedShader.ShadowDepth => depth, CapturedShader.Unlit => unlit, _ => lit };
            if (!ReferenceEquals(program, bound))
            {
                program.Use(pass.ViewProj, pass.LightDirection, pass.LightColor, pass.Ambient, shadowMap, pass.ShadowMatrix, pass.ShadowBias, pass.ShadowFactor);
                bound = program;
            }
            program.SetColor(d.Color);
            // Needs a shadow map as well as the draw's own flag; without a map the id is 0 and
            // look-ups stay off.
            if (ReferenceEquals(program, lit)) program.SetShadowOn(shadowMap != 0 && d.ReceiveShadows);
            // Equal means the state is wrong for this draw: double-sided with culling on, or
            // single-sided with it off.
            if (d.DoubleSided == culling)
            {
                culling = !d.DoubleSided;
                if (culling) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
            }
            // Transparent draws are still depth tested but don't write depth, so they can't hide
            // what is drawn behind them later.
            if (d.Transparent != blending)
            {
                blending = d.Transparent;
                if (blending)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                }
            }
            // Reinterprets the captured instances in place, without a copy, so InstanceData and
            // RawInstance must keep the same 96-byte layout.
            meshes[d.Mesh].Draw(MemoryMarshal.Cast<InstanceData, RawInstance>(frame.Instances.AsSpan(d.First, d.Count)));
        }
        // The last draw may have been transparent, and RawPass.End doesn't turn depth writes back
        // on.
        Rlgl.EnableDepthMask();
        RawPass.End();
        if (!intoImage) return;
        var source = target!;
        for (var i = 0; i < pass.ImagePasses.Count; i++)
        {
            var last = i == pass.ImagePasses.Count - 1;
            // Slots 1 and 2 alternate, so a pass never reads the image it writes. Four passes run
            // 0 to 1, 1 to 2, 2 to 1, then 1 to the real target; a single pass goes straight from
            // 0 to it.
            var destination = last ? pass.Target >= 0 ? targets[pass.Target] : null : Image(pass.Width, pass.Height, 1 + i % 2);
            Bind(destination);
            ImagePass(source, pass.ImagePasses[i], pass);
            if (destination is not null) source = destination;
        }
        Bind(null);
    }

    private void Bind(RawTarget? target)
    {
        // Queued 2D calls land in whichever framebuffer is bound when they are flushed, so they go
        // out before the switch.
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, width, height);
            SetOrtho(width, height);
            return;
        }
        Rlgl.EnableFramebuffer(target.Texture.Id);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        SetOrtho(target.Width, target.Height);
    }

    // The window library's 2D calls draw through its own projection: the target's pixels, y down.
    private static void SetOrtho(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // A camera that keeps what its target holds draws over a copy of it.
    private void StartFromTarget(int from, RawTarget image)
    {
        if (from >= 0)
        {
            Bind(image);
            // The negative height flips the source, because render textures are stored bottom row
            // first.
            Raylib_cs.Raylib.DrawTextureRec(targets[from].Texture.Texture, new Rectangle(0, 0, targets[from].Width, -targets[from].Height), Vector2.Zero, Color.White);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Bind(null);
        Rlgl.EnableTexture(image.Texture.Texture.Id);
        // Copies from the window's framebuffer, bound just above, starting at the lower left. The
        // smaller size wins: an 800 by 600 image in a 1280 by 720 window gets 800 by 600 pixels.
        GlNative.CopyTexSubImage2D(GlNative.Texture2D, 0, 0, 0, 0, 0, Math.Min(image.Width, width), Math.Min(image.Height, height));
        Rlgl.DisableTexture();
    }

    // The same fragment code and values as the game's pass, over the library's textured quad
    // (its texture coordinates run as the game's: 0 at the bottom, 1 at the top).
    private void ImagePass(RawTarget source, CapturedImagePass pass, CapturedPass camera)
    {
        var shader = imageShaders[pass.Shader];
        Raylib_cs.Raylib.BeginShaderMode(shader);
        var size = new Vector2(source.Width, source.Height);
        SetImageValue(pass.Shader, "_ScreenSize", &size, ShaderUniformDataType.Vec2);
        var location = ImageLocation(pass.Shader, "_CameraWorldToClip");
        // System.Numerics builds matrices for row vectors and Raylib expects column vectors, hence
        // the transpose.
        if (location >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(shader, location, Matrix4x4.Transpose(camera.ViewProj));
        foreach (var u in pass.Uniforms)
        {
            var value = u.Value;
            // A one-component value is passed as a float, read from the start of the local; other
            // counts go as a vec4.
            SetImageValue(pass.Shader, u.Name, &value, u.Components == 1 ? ShaderUniformDataType.Float : ShaderUniformDataType.Vec4);
        }
        Raylib_cs.Raylib.DrawTextureRec(source.Texture.Texture, new Rectangle(0, 0, source.Width, -source.Height), Vector2.Zero, Color.White);
        // Leaving shader mode flushes the quad, so it is drawn with these values before the next
        // pass changes them.
        Raylib_cs.Raylib.EndShaderMode();
    }

    private void SetImageValue(int shader, string name, void* value, ShaderUniformDataType type)
    {
        var location = ImageLocation(shader, name);
        // A location of -1 means the shader doesn't use the name, so the value is skipped.
        if (location >= 0) Raylib_cs.Raylib.SetShaderValue(imageShaders[shader], location, value, type);
    }

    private int ImageLocation(int shader, string name)
    {
        if (!imageLocations.TryGetValue((shader, name), out var location))
            imageLocations[(shader, name)] = location = Raylib_cs.Raylib.GetShaderLocation(imageShaders[shader], name);
        return location;
    }

    private RawTarget Image(int w, int h, int slot)
    {
        if (!images.TryGetValue((w, h, slot), out var image)) images[(w, h, slot)] = image = new RawTarget(w, h);
        return image;
    }

    /// <summary>
    /// The overlay frees just the textures it uploaded, so disposing the targets before it doesn't
    /// release anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        foreach (var t in targets) t.Dispose();
        foreach (var t in images.Values) t.Dispose();
        overlay.Dispose();
        lit.Dispose();
        unlit.Dispose();
        depth.Dispose();
        foreach (var shader in imageShaders) Raylib_cs.Raylib.UnloadShader(shader);
    }
}
