/*
 * Turns the render sources registered in a world into GL calls, for the window and for textures
 * alike. Render builds one list of batches and one light for the frame, then hands each active
 * camera to RenderCamera, which picks a target and lets DrawScene issue the draws that
 * CameraDrawOrder selects from the shared list. A camera with image passes draws into a temporary
 * texture first, and the passes then carry that image to the real target. The current camera, the
 * light and the screen size are fields set along the way, so the private methods rely on Render
 * having filled them.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.Raylib.Rendering.Capture;
using Raylib_cs;
using Material = Kivo.Engine.Rendering.Material;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's frame: collects every render source once, then renders the cameras in depth
/// order (each clears, draws its layers with one instanced call per mesh/material pair, runs its
/// image passes), and leaves the screen ready for the overlays. Also serves image-pass blits.
/// </summary>
internal sealed unsafe class SceneRenderer : IGraphicsDevice, IDisposable
{
    private readonly ShaderCache shaders;
    private readonly GlMeshUploader uploader;
    private readonly MeshCache meshes;
    private readonly GpuTextures textures = new();
    private readonly FrameDrawList drawList = new();
    private readonly FullScreenQuad quad = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<Behaviour> passes = new();
    /// <summary>
    /// A temporary target sits in one of these two lists: AcquireTemp moves it from free to used,
    /// and ReleaseTemps moves all used ones back together.
    /// </summary>
    private readonly List<RenderTexture> freeTemps = new();
    private readonly List<RenderTexture> usedTemps = new();
    /// <summary>
    /// Recognised by reference in BindTarget, so it must stay the one object that means the window.
    /// </summary>
    private RenderTexture screenTarget = new("Screen", 1, 1);
    private const int CullFront = 0;
    private readonly CameraDrawOrder drawOrder;
    private readonly MeshPreparation preparation = new();
    private readonly Func<DrawBatch, string?> shaderUnderCamera;
    /// <summary>
    /// Looked up once per camera in DrawScene, before the draw order is built, because the shader
    /// choice reads it for the batches it is asked about.
    /// </summary>
    private ShaderSource? currentReplacementSource;
    private int frame;
    private int screenWidth;
    private int screenHeight;
    private Camera? currentCamera;
    private LightSetup light;

    public SceneRenderer(RendererOptions? options = null)
    {
        Options = options ?? new RendererOptions();
        shaders = new ShaderCache(Options);
        uploader = new GlMeshUploader(Options);
        drawOrder = new CameraDrawOrder(Options);
        meshes = new MeshCache(uploader);
        // Made once and reused, so building a draw order needs no new delegate per camera. It
        // reads currentCamera and currentReplacementSource when called, so both must be set before
        // drawOrder.Build. A null result means the camera does not draw that batch.
        shaderUnderCamera = batch => currentCamera is { } c ? ShaderChoice.For(batch.Material, c.ReplacementShader, c.ReplacementTag, currentReplacementSource) : null;
    }

    public RenderStats Stats { get; } = new();

    /// <summary>The paths this renderer takes (see <see cref="RendererOptions"/>); read as each frame is drawn.</summary>
    public RendererOptions Options { get; }

    internal GpuTextures Textures => textures;

    /// <summary>Set while the frames drawn are being captured (see <see cref="FrameCapture"/>).</summary>
    internal FrameCapture? Capture { get; set; }

    private readonly record struct LightSetup(Vector3 Direction, Vector3 Color, Vector3 Ambient);

    /// <summary>Renders every camera of the world; afterwards the screen framebuffer is bound with a 2D-ready state.</summary>
    public void Render(World world, int width, int height)
    {
        frame++;
        // A window can report a size of zero, for instance while minimised; one pixel keeps the
        // viewport and the copy sizes valid.
        screenWidth = Math.Max(width, 1);
        screenHeight = Math.Max(height, 1);
        Stats.Reset();
        // Raylib queues its own 2D drawing; it is sent now, before the GL state it was queued
        // under is changed.
        Rlgl.DrawRenderBatchActive();

        var registry = world.GetSystem<RenderRegistry>();
        var collectStarted = Stopwatch.GetTimestamp();
        drawList.Begin();
        drawList.CollectFrom(registry);
        drawList.End();
        Stats.Times.CollectMs = Stopwatch.GetElapsedTime(collectStarted).TotalMilliseconds;
        Stats.Batches = drawList.Batches.Count;
        Stats.Instances = drawList.InstanceCount;
        light = LightOf(registry);

        cameraOrder.Clear();
        cameraOrder.AddRange(registry.Cameras);
        // Stable insertion sort by depth: few cameras, no allocation, equal depths keep their order.
        for (var i = 1; i < cameraOrder.Count; i++)
        {
            var c = cameraOrder[i];
            var j = i - 1;
            // The strict comparison is what leaves equal depths in registry order. With depths 2,
            // 0, 1 the first round shifts 2 right to give 0, 2, 1, and the second shifts it again
            // to give 0, 1, 2.
            while (j >= 0 && cameraOrder[j].Depth > c.Depth)
            {
                cameraOrder[j + 1] = cameraOrder[j];
                j--;
            }
            cameraOrder[j + 1] = c;
        }

        BindScreen();
        if (cameraOrder.Count == 0)
        {
            Rlgl.ClearColor(20, 20, 24, 255);
            Rlgl.ClearScreenBuffers();
        }
        foreach (var camera in cameraOrder)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var started = Stopwatch.GetTimestamp();
            // A failing camera is reported to the world and the loop goes on, so the other cameras
            // still draw. The failed one is still counted and timed below.
            try
            {
                RenderCamera(camera);
            }
            catch (Exception e)
            {
                world.ExceptionHandler(e, $"rendering camera '{camera.Name}'");
            }
            Stats.Cameras++;
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (camera.TargetTexture is null) Stats.Times.ScreenCamerasMs += ms;
            else Stats.Times.TextureCamerasMs += ms;
        }
        // DrawImage sends the camera matrix only while this is set, so a blit made after the frame
        // does not get the last camera's matrix.
        currentCamera = null;
        Capture?.EndPass();
        BindScreen();
        RestoreTwoDState();
        preparation.Watch(world);
        preparation.Run(meshes, frame);
        // Comes last, after the cameras and the preparation have used the mesh cache with this
        // same frame number.
        meshes.Sweep(frame);
        Stats.MeshesOnGpu = meshes.Count;
    }

    /// <summary>
    /// The first active light in registry order decides the direction, colour and ambient for the
    /// whole frame; later lights are not looked at. Without an active light the defaults at the end
    /// apply.
    /// </summary>
    private static LightSetup LightOf(RenderRegistry registry)
    {
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            var c = l.Color * l.Intensity;
            // Intensity scales the light's colour only; the ambient colour is taken as it is.
            return new LightSetup(Vector3.Normalize(l.Direction), new Vector3(c.R, c.G, c.B), new Vector3(l.AmbientColor.R, l.AmbientColor.G, l.AmbientColor.B));
        }
        var a = Light.DefaultAmbient;
        return new LightSetup(Light.DefaultDirection, new Vector3(0.9f, 0.88f, 0.82f), new Vector3(a.R, a.G, a.B));
    }

    /// <summary>
    /// Draws one camera. Without image passes the scene goes straight into the camera's target;
    /// with them it goes into a temporary image of the same pixel size, which the passes then read.
    /// </summary>
    private void RenderCamera(Camera camera)
    {
        Capture?.EndPass();
        currentCamera = camera;
        camera.GetImagePasses(passes);
        var finalTarget = camera.TargetTexture;
        var size = camera.PixelSize;
        // Fractions are cut off and the result is kept at one or more: 640.7 becomes 640, and 0.4
        // becomes 1.
        var w = Math.Max(1, (int)size.X);
        var h = Math.Max(1, (int)size.Y);

        RenderTexture? image = null;
        if (passes.Count > 0)
        {
            image = AcquireTemp(w, h);
            // A reused temporary still holds an older picture. A solid colour clear overwrites it,
            // but with the other flags the camera must start from what its real target shows.
            if (camera.ClearFlags != CameraClearFlags.SolidColor) Blit(finalTarget, image); // draw over what is there
        }
        var drawTarget = image ?? finalTarget;
        // Binding has to follow the copy above, since Blit binds targets itself. A target without
        // a GPU texture ends the camera here, with nothing cleared or drawn.
        if (!BindTarget(drawTarget)) return;
        Clear(camera);
        Capture?.BeginPass(finalTarget, image is not null, w, h, camera.ClearFlags, camera.BackgroundColor);
        DrawScene(camera, drawTarget);
        if (camera.TargetTexture is null) Stats.Times.RasterScreenCamerasMs += Stats.WaitIfAsked();
        else Stats.Times.RasterTextureCamerasMs += Stats.WaitIfAsked();
        camera.NotifyRendered();

        if (image is not null)
        {
            var passesStarted = Stopwatch.GetTimestamp();
            var source = image;
            // Each pass reads what the one before it wrote. With three passes, the first reads the
            // scene image and fills a second temporary, the second fills a third, and the last
            // writes the final target.
            for (var i = 0; i < passes.Count; i++)
            {
                var last = i == passes.Count - 1;
                // The last pass of a screen camera writes straight to the screen: one full-screen copy less.
                var destination = last ? finalTarget ?? ScreenTarget(w, h) : AcquireTemp(w, h);
                camera.RunImagePass(passes[i], source, destination);
                source = destination;
            }
            // Released only after the last pass: AcquireTemp looks in the free list alone, so
            // until now no pass could be handed its own source as destination.
            ReleaseTemps();
            Stats.Times.RasterImagePassesMs += Stats.WaitIfAsked();
            Stats.Times.ImagePassesMs += Stopwatch.GetElapsedTime(passesStarted).TotalMilliseconds;
        }
    }

    private void Clear(Camera camera)
    {
        // Flags other than these two clear nothing, so the camera draws over both the colour and
        // the depth already in its target.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // GL applies the depth mask to clears as well, so with depth writes off the clear
                // below would do nothing.
                Rlgl.EnableDepthMask();
                GlNative.Clear(GlNative.DepthBufferBit);
                break;
        }
    }

    /// <summary>
    /// Draws the batches this camera sees into the target already bound. The bound program, culling
    /// and blending are tracked in locals, so GL is told only about changes from one draw to the
    /// next.
    /// </summary>
    private void DrawScene(Camera camera, RenderTexture? target)
    {
        var viewProj = camera.WorldToClipMatrix;
        var frustum = Frustum.From(viewProj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // Starting from false makes the next call count as a change, so culling is really switched
        // on whatever state GL was left in.
        var culling = false;
        SetCulling(true, ref culling);

        currentReplacementSource = camera.ReplacementShader is { } replacement ? shaders.FindSource(replacement) : null;
        var shadow = ShadowFor(target);
        Capture?.View(viewProj, light.Direction, light.Color, light.Ambient, shadow.On ? ShaderGlobals.GetTexture("_ShadowTex") as RenderTexture : null, ShaderGlobals.GetMatrix("_ShadowMatrix"), shadow.Bias, shadow.Factor);
        ShaderProgram? bound = null;
        var globalsDirty = true;
        var blending = false;
        drawOrder.Build(drawList.Batches, frustum, camera.CullingMask, camera.ShadowCastersOnly, shaderUnderCamera);
        var draws = drawOrder.Draws;
        long totalIndices = 0;
        // The cast comes before the multiplication because an int could overflow: 100,000 indices
        // times 30,000 instances is 3 billion.
        for (var di = 0; di < draws.Count; di++) totalIndices += (long)draws[di].Batch.Mesh.Indices.Length * draws[di].Count;
        // Share of the indices after which the commands so far are flushed. With 12,000 indices
        // and 4 pieces a cut is due at 3,000; if one draw carries the count to 5,000, the next cut
        // is due at 8,000. Values below one count as one piece.
        var piece = totalIndices / Math.Max(Options.ScenePieces, 1);
        var nextCut = piece;
        long handed = 0;
        for (var di = 0; di < draws.Count; di++)
        {
            var (batch, shaderName, first, count, _, _) = draws[di];
            var gpu = meshes.Get(batch.Mesh, frame);
            // The mesh takes part in the choice: a flat mesh under the built-in lit shader can get
            // another program, so two draws with the same shader name may still switch programs.
            var program = shaders.Surface(shaderName, gpu);
            if (!ReferenceEquals(program, bound))
            {
                Rlgl.EnableShader(program.Id);
                bound = program;
                // GL keeps uniform values per program, so a newly bound one needs the camera,
                // light and shadow values and then the globals again.
                SetCameraUniforms(program, viewProj, shadow);
                globalsDirty = true;
            }
            if (globalsDirty)
            {
                SetGlobals(program, 3);
                globalsDirty = false;
            }
            SetCulling(!batch.Material.DoubleSided, ref culling);
            // Transparent surfaces are tested against depth but do not write it, so they do not
            // hide what is drawn behind them later.
            var wantBlend = batch.IsTransparent;
            if (wantBlend != blending)
            {
                blending = wantBlend;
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
            // Material values go after the globals so that they win where names match. The next
            // draw then has to send the globals again, or it would see this material's value.
            // Material textures start after the units set aside for global ones: with 4 global
            // textures, at unit 7.
            globalsDirty = SetMaterial(program, batch.Material, 3 + ShaderGlobals.Textures.Count);

            Capture?.Draw(batch.Mesh, shaderName, batch.Material, batch.IsTransparent, drawOrder.Instances.AsSpan(first, count));
            // The welded form is used only by programs marked for it: the flat lit one, and those
            // whose source reads no normal.
            var drawn = program.UsesWelded && Options.FlatMeshesLitPerFace && gpu.Welded is { } welded ? welded : gpu;
            if (Stats.RecordDraws) BeginFragmentCount();
            if (uploader.CanPretransform(drawn, count)) uploader.DrawPretransformed(drawn, drawOrder.Instances, first, count);
            else uploader.DrawInstanced(drawn, drawOrder.Instances, first, count);
            if (Stats.RecordDraws)
                Stats.Record(new DrawRecord(camera.Name, batch.Mesh.Name, batch.Material.Name, shaderName, batch.Count, count, count * (drawn.DrawCount / 3), EndFragmentCount(), batch.IsTransparent));
            Stats.DrawCalls++;
            // Three indices or vertices make a triangle: a draw count of 36 with 10 instances adds
            // 120.
            Stats.Triangles += count * (drawn.DrawCount / 3);
            Stats.Vertices += count * drawn.VertexCount;
            // Counted from the mesh's own indices, as totalIndices is, and not from the form
            // drawn, so that both stay in the same measure.
            handed += (long)batch.Mesh.Indices.Length * count;
            // No flush follows the last draw, as there is nothing left to split off.
            if (Options.ScenePieces > 1 && handed >= nextCut && di < draws.Count - 1)
            {
                GlNative.Flush();
                nextCut = handed + piece;
            }
        }
        Rlgl.DisableShader();
        // A transparent last batch leaves depth writes off, and the next camera's clear would then
        // leave the old depth in place.
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private uint fragmentQuery;

    private void BeginFragmentCount()
    {
        // Zero means no query exists yet, as GL does not hand out zero as a name. The one made
        // here is reused for later draws, so a count must be ended before the next begins.
        if (fragmentQuery == 0)
            fixed (uint* id = &fragmentQuery) GlNative.GenQueries(1, id);
        GlNative.BeginQuery(GlNative.SamplesPassed, fragmentQuery);
    }

    private long EndFragmentCount()
    {
        GlNative.EndQuery(GlNative.SamplesPassed);
        ulong n;
        // Asking for the result waits until the GPU has finished the draw, which is why draws are
        // counted only while they are being recorded.
        GlNative.GetQueryObjectui64v(fragmentQuery, GlNative.QueryResult, &n);
        return (long)n;
    }

    /// <summary>
    /// Engine meshes have cross(b − a, c − a) pointing outward, which after projection winds
    /// clockwise on screen; GL calls that the back, so what GL calls the front is culled.
    /// </summary>
    private static void SetCulling(bool on, ref bool current)
    {
        if (on == current) return;
        current = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>
    /// The default value has On false, which is how ShadowFor says that there is no shadow to
    /// apply.
    /// </summary>
    private readonly record struct ShadowSetup(bool On, uint TextureId, bool IsDepth, float Factor, float Bias);

    private ShadowSetup ShadowFor(RenderTexture? target)
    {
        // A texture cannot be sampled while it is being drawn into, so a camera that fills the
        // shadow texture itself draws without shadows.
        if (ShaderGlobals.GetTexture("_ShadowTex") is not RenderTexture tex || ReferenceEquals(tex, target)) return default;
        if (textures.Get(tex) is null) return default;
        var isDepth = tex.DepthOnly;
        var floats = ShaderGlobals.Floats;
        // The factor is the share of light left in shadow. Depth textures read it directly, colour
        // textures take it as one minus the strength; the defaults agree, since 1 - 0.25 is 0.75.
        var factor = isDepth
            ? floats.GetValueOrDefault("_OneMinusShadowStrength", 0.75f)
            : 1f - floats.GetValueOrDefault("_ShadowStrength", 0.25f);
        var bias = floats.GetValueOrDefault("_ShadowBias", isDepth ? 0.005f : 0.002f);
        return new ShadowSetup(true, isDepth ? textures.DepthOf(tex) : textures.ColorOf(tex), isDepth, factor, bias);
    }

    private void SetCameraUniforms(ShaderProgram p, in Matrix4x4 viewProj, in ShadowSetup shadow)
    {
        ShaderProgram.SetMatrix(p.ViewProj, viewProj);
        ShaderProgram.SetVec3(p.LightDir, light.Direction);
        ShaderProgram.SetVec3(p.LightColor, light.Color);
        ShaderProgram.SetVec3(p.Ambient, light.Ambient);
        ShaderProgram.SetInt(p.ShadowOn, shadow.On ? 1 : 0);
        if (shadow.On)
        {
            ShaderProgram.SetTexture(p.ShadowTex, 1, shadow.TextureId);
            ShaderProgram.SetInt(p.ShadowTexIsDepth, shadow.IsDepth ? 1 : 0);
            ShaderProgram.SetMatrix(p.ShadowMatrix, ShaderGlobals.GetMatrix("_ShadowMatrix"));
            ShaderProgram.SetFloat(p.ShadowBias, shadow.Bias);
            ShaderProgram.SetFloat(p.ShadowFactor, shadow.Factor);
        }
        else if (p.ShadowTex >= 0)
        {
            // Puts a plain texture on the shadow unit so that the sampler does not keep one left
            // from an earlier camera, which could be the target now being drawn.
            ShaderProgram.SetTexture(p.ShadowTex, 1, textures.White);
        }
    }

    /// <summary>Sends every global value the program declares; textures from unit <paramref name="firstUnit"/>.</summary>
    private void SetGlobals(ShaderProgram p, int firstUnit)
    {
        foreach (var (name, v) in ShaderGlobals.FloatTable) ShaderProgram.SetFloat(p.Location(name), v);
        foreach (var (name, v) in ShaderGlobals.VectorTable) ShaderProgram.SetVec4(p.Location(name), v);
        // The shadow matrix is left out because SetCameraUniforms sends it together with the other
        // shadow values.
        foreach (var (name, m) in ShaderGlobals.MatrixTable)
            if (name != "_ShadowMatrix") ShaderProgram.SetMatrix(p.Location(name), m);
        var unit = firstUnit;
        foreach (var (name, t) in ShaderGlobals.TextureTable)
        {
            // The shadow texture has its own fixed unit, so it takes none here.
            if (name == "_ShadowTex") continue;
            var loc = p.Location(name);
            if (loc >= 0) ShaderProgram.SetTexture(loc, unit, textures.ColorOf(t));
            // Advances even when the program lacks the texture, so a global keeps its unit from
            // program to program. Starting at 3 with A, _ShadowTex and B, A gets 3 and B gets 4,
            // also where A is not declared.
            unit++;
        }
    }

    /// <summary>Sends the material's values; true when they may have hidden a global of the same name.</summary>
    private bool SetMaterial(ShaderProgram p, Material m, int firstUnit)
    {
        ShaderProgram.SetVec4(p.Color, m.Color.ToVector4());
        // A material that says nothing receives shadows; a value of 0.5 or less turns them off.
        var receive = m.Floats.TryGetValue("_ReceiveShadows", out var r) ? r : 1f;
        ShaderProgram.SetInt(p.ReceiveShadows, receive > 0.5f ? 1 : 0);
        // Without values of its own the material cannot have overwritten a global, so the globals
        // stay valid for the next draw.
        if (m.Floats.Count == 0 && m.Vectors.Count == 0 && m.Textures.Count == 0) return false;
        foreach (var (name, v) in m.FloatTable) ShaderProgram.SetFloat(p.Location(name), v);
        foreach (var (name, v) in m.VectorTable) ShaderProgram.SetVec4(p.Location(name), v);
        var unit = firstUnit;
        foreach (var (name, t) in m.TextureTable)
        {
            var loc = p.Location(name);
            // Unlike in SetGlobals, a unit is used up only by a texture the program declares.
            if (loc >= 0) ShaderProgram.SetTexture(loc, unit++, textures.ColorOf(t));
        }
        return true;
    }

    /// <summary>Image pass: source over the whole destination through the material's image shader.</summary>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        // Reading and writing one texture in the same draw is undefined in GL, so the source is
        // copied first. The inner call has two different textures and therefore does not come back
        // here.
        if (ReferenceEquals(source, destination))
        {
            var copy = AcquireTemp(source.Width, source.Height);
            Blit(source, copy, null);
            source = copy;
        }
        var src = textures.Get(source);
        if (src is null || !BindTarget(destination)) return;
        DrawImage(src.ColorId, material, destination.Width, destination.Height);
    }

    /// <summary>Starts a camera's image from what is already there (it does not clear colour): a copy of its target or of the screen.</summary>
    private void Blit(RenderTexture? source, RenderTexture destination)
    {
        if (source is not null)
        {
            Blit(source, destination, null);
            return;
        }
        var gpu = textures.Get(destination);
        if (gpu is null) return;
        // The copy below reads from the bound framebuffer, so the window must be bound before it.
        BindScreen();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(gpu.ColorId);
        // Copies only the area both have, from the lower left corner: a 1280x720 window and a
        // 1920x1080 texture give 1280x720 pixels.
        GlNative.CopyTexSubImage2D(GlNative.Texture2D, 0, 0, 0, 0, 0, Math.Min(gpu.Width, screenWidth), Math.Min(gpu.Height, screenHeight));
        Rlgl.DisableTexture();
        if (!BindTarget(destination)) return;
        // Only colour was copied, so depth left from the temporary's earlier use is wiped before
        // the scene is tested against it.
        Rlgl.EnableDepthMask();
        GlNative.Clear(GlNative.DepthBufferBit);
    }

    /// <summary>
    /// Draws a texture over the target bound by the caller. Without a material this is a plain
    /// copy, and an unknown image shader falls back to that copy too.
    /// </summary>
    private void DrawImage(uint sourceTexture, Material? material, int width, int height)
    {
        var program = shaders.Image(material?.Shader ?? BuiltInShaders.Blit);
        Capture?.ImagePass(program.Source.FragmentCode, material);
        // With the test off the quad covers every pixel in the viewport and leaves the target's
        // depth as it was.
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(program.Id);
        ShaderProgram.SetTexture(program.MainTex, 0, sourceTexture);
        ShaderProgram.SetVec2(program.Location("_ScreenSize"), new Vector2(width, height));
        if (currentCamera is not null) ShaderProgram.SetMatrix(program.Location("_CameraWorldToClip"), currentCamera.WorldToClipMatrix);
        // Unit 0 holds the source image, so the globals start above it and the material's textures
        // follow them.
        SetGlobals(program, 2);
        if (material is not null) SetMaterial(program, material, 2 + ShaderGlobals.Textures.Count);
        quad.Draw();
        Stats.DrawCalls++;
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>Stands for the window in image passes; binding it binds the default framebuffer.</summary>
    private RenderTexture ScreenTarget(int w, int h)
    {
        // The size matters although binding goes to the window, because Blit passes the
        // destination's width and height to the shader as _ScreenSize.
        if (screenTarget.Width != w || screenTarget.Height != h) screenTarget.Resize(w, h);
        return screenTarget;
    }

    private bool BindTarget(RenderTexture? target)
    {
        if (target is null || ReferenceEquals(target, screenTarget))
        {
            BindScreen();
            return true;
        }
        var gpu = textures.Get(target);
        // False tells the caller to draw nothing; going on would draw into whichever target was
        // bound before.
        if (gpu is null) return false;
        Rlgl.EnableFramebuffer(gpu.Framebuffer);
        Rlgl.Viewport(0, 0, gpu.Width, gpu.Height);
        return true;
    }

    private void BindScreen()
    {
        Rlgl.DisableFramebuffer();
        // GL does not store the viewport with a framebuffer, so it is set at each switch of
        // target.
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private static void RestoreTwoDState()
    {
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Only an exact size match is reused, and its old contents are not cleared, so the caller must
    /// overwrite them.
    /// </summary>
    private RenderTexture AcquireTemp(int w, int h)
    {
        for (var i = 0; i < freeTemps.Count; i++)
        {
            var t = freeTemps[i];
            if (t.Width != w || t.Height != h) continue;
            freeTemps.RemoveAt(i);
            usedTemps.Add(t);
            return t;
        }
        var made = new RenderTexture($"CameraImage{usedTemps.Count + freeTemps.Count}", w, h);
        usedTemps.Add(made);
        return made;
    }

    private void ReleaseTemps()
    {
        // Targets just used go to the end, so the front holds those idle longest, which are
        // dropped first: 5 free and 3 used make 8, and the first 2 go.
        freeTemps.AddRange(usedTemps);
        usedTemps.Clear();
        // Keep a few for the next frame; sizes that went out of use (after a resize) are dropped.
        while (freeTemps.Count > 6) freeTemps.RemoveAt(0);
    }

    /// <summary>
    /// Colours outside 0 to 1 are clamped: 1.2 gives 306 and then 255, and -0.1 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        // These hold GL objects, so the GL context must still exist when this is called.
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        quad.Dispose();
    }
}
