using System.Numerics;
using Kivo.Engine.Rendering;
using EngineColor = Kivo.Engine.Rendering.Color;
using EngineTexture = Kivo.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// Keeps what some of the window's frames handed to GL — each camera's draws with their
/// instances, the overlays' 2D calls — and the meshes, images and fonts they used, so a plain
/// program can draw the very same frames (the benchmarks' baseline). One frame in
/// <see cref="Every"/> is kept, at most <see cref="MaxFrames"/>; a frame not kept costs a null
/// check per draw. Written to a file with <see cref="Write"/>.
/// </summary>
public sealed class FrameCapture
{
    // By version too: a mesh or image changed since it was kept is kept again as it is now.
    private readonly Dictionary<(Mesh, int), int> meshIndex = new();
    private readonly Dictionary<(EngineTexture, int), int> textureIndex = new();
    private readonly Dictionary<RenderTexture, int> targetIndex = new();
    private readonly Dictionary<(byte[]?, int), int> fontIndex = new();
    private readonly Dictionary<string, int> imageShaderIndex = new();
    private readonly List<CapturedUniform> uniforms = new();
    private CapturedPass? pass;

    public FrameCapture(int every, int maxFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(every, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrames, 1);
        Every = every;
        MaxFrames = maxFrames;
    }

    public int Every { get; }

    public int MaxFrames { get; }

    /// <summary>Frames kept so far.</summary>
    public int Count => Frames.Count;

    internal List<CapturedFrame> Frames { get; } = new();

    internal List<CapturedMesh> Meshes { get; } = new();

    internal List<CapturedTexture> Textures { get; } = new();

    internal List<CapturedFont> Fonts { get; } = new();

    internal List<CapturedTarget> Targets { get; } = new();

    /// <summary>The fragment code of every image pass shader the frames used.</summary>
    internal List<string> ImageShaders { get; } = new();

    /// <summary>The frame being kept, or null while a frame is drawn without keeping it.</summary>
    internal CapturedFrame? Current { get; private set; }

    /// <summary>Starts keeping frame <paramref name="frameNumber"/> if it is one to keep.</summary>
    internal void BeginFrame(int frameNumber)
    {
        Current = Frames.Count < MaxFrames && frameNumber % Every == 0 ? new CapturedFrame { Number = frameNumber } : null;
        pass = null;
    }

    internal void EndFrame()
    {
        if (Current is { } frame) Frames.Add(frame);
        Current = null;
        pass = null;
    }

    /// <summary>Writes the kept frames to <paramref name="path"/> (see <see cref="FrameCaptureFile"/>).</summary>
    public void Write(string path) => FrameCaptureFile.Write(this, path);

    internal void BeginPass(RenderTexture? target, bool intoImage, int width, int height, CameraClearFlags clear, EngineColor background)
    {
        if (Current is null) return;
        pass = new CapturedPass
        {
            Target = target is null ? -1 : TargetOf(target),
            Width = width,
            Height = height,
            DrawsIntoImage = intoImage,
            Clear = clear switch { CameraClearFlags.SolidColor => CapturedClear.Color, CameraClearFlags.Depth => CapturedClear.Depth, _ => CapturedClear.Nothing },
            ClearColor = background.ToVector4(),
        };
        Current.Passes.Add(pass);
    }

    /// <summary>The camera's passes are done: copies made before the next one begins belong to none.</summary>
    internal void EndPass() => pass = null;

    internal void View(in Matrix4x4 viewProj, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, RenderTexture? shadowMap, in Matrix4x4 shadowMatrix, float bias, float factor)
    {
        if (pass is null) return;
        pass.ViewProj = viewProj;
        pass.LightDirection = lightDirection;
        pass.LightColor = lightColor;
        pass.Ambient = ambient;
        pass.ShadowTarget = shadowMap is null ? -1 : TargetOf(shadowMap);
        pass.ShadowMatrix = shadowMatrix;
        pass.ShadowBias = bias;
        pass.ShadowFactor = factor;
    }

    internal void Draw(Mesh mesh, string shader, Material material, bool transparent, ReadOnlySpan<InstanceData> instances)
    {
        if (pass is null || Current is null) return;
        var kind = shader switch
        {
            BuiltInShaders.ShadowDepth => CapturedShader.ShadowDepth,
            BuiltInShaders.Unlit or BuiltInShaders.VertexColor => CapturedShader.Unlit,
            _ => CapturedShader.Lit,
        };
        var receives = !material.Floats.TryGetValue("_ReceiveShadows", out var r) || r > 0.5f;
        var first = Current.AddInstances(instances);
        pass.Draws.Add(new CapturedDraw(MeshOf(mesh), kind, material.Color.ToVector4(), material.DoubleSided, transparent, receives, first, instances.Length));
    }

    /// <summary>An image pass of the current camera: its fragment code, then the globals' and the material's values as they were set.</summary>
    internal void ImagePass(string fragmentCode, Material? material)
    {
        if (pass is null) return;
        if (!imageShaderIndex.TryGetValue(fragmentCode, out var shader))
        {
            shader = ImageShaders.Count;
            ImageShaders.Add(fragmentCode);
            imageShaderIndex.Add(fragmentCode, shader);
        }
        uniforms.Clear();
        foreach (var (name, v) in ShaderGlobals.FloatTable) uniforms.Add(new CapturedUniform(name, new Vector4(v, 0f, 0f, 0f), 1));
        foreach (var (name, v) in ShaderGlobals.VectorTable) uniforms.Add(new CapturedUniform(name, v, 4));
        if (material is not null)
        {
            foreach (var (name, v) in material.FloatTable) uniforms.Add(new CapturedUniform(name, new Vector4(v, 0f, 0f, 0f), 1));
            foreach (var (name, v) in material.VectorTable) uniforms.Add(new CapturedUniform(name, v, 4));
        }
        pass.ImagePasses.Add(new CapturedImagePass(shader, uniforms.ToArray()));
    }

    internal void Rectangle(RlRectangle rect, Vector2 origin, float degrees, RlColor color) =>
        Current?.Overlay.Add(new Captured2D(Captured2DKind.Rectangle, -1, default, ToVector(rect), origin, degrees, 0f, Pack(color)));

    internal void Outline(RlRectangle rect, float thickness, RlColor color) =>
        Current?.Overlay.Add(new Captured2D(Captured2DKind.Outline, -1, default, ToVector(rect), default, 0f, thickness, Pack(color)));

    internal void Image(EngineTexture? texture, RlRectangle source, RlRectangle dest, Vector2 origin, float degrees, RlColor color)
    {
        if (Current is null) return;
        Current.Overlay.Add(new Captured2D(Captured2DKind.Image, TextureOf(texture), ToVector(source), ToVector(dest), origin, degrees, 0f, Pack(color)));
    }

    internal void Text(byte[]? trueType, int glyphSize, int[] codepoints, string text, Vector2 at, float size, float spacing, RlColor color)
    {
        if (Current is null) return;
        if (!fontIndex.TryGetValue((trueType, glyphSize), out var font))
        {
            font = Fonts.Count;
            Fonts.Add(new CapturedFont(trueType, glyphSize, codepoints));
            fontIndex.Add((trueType, glyphSize), font);
        }
        Current.Overlay.Add(new Captured2D(Captured2DKind.Text, font, default, new Vector4(at, 0f, 0f), default, spacing, size, Pack(color), text));
    }

    /// <summary>Textured triangles: corners as x, y in pixels and u, v.</summary>
    internal void Triangles(EngineTexture? texture, ReadOnlySpan<Vector4> corners, RlColor color)
    {
        if (Current is null) return;
        var first = Current.Corners.Count;
        foreach (var c in corners) Current.Corners.Add(c);
        Current.Overlay.Add(new Captured2D(Captured2DKind.Triangles, TextureOf(texture), default, default, default, 0f, 0f, Pack(color), null, first, corners.Length));
    }

    internal void Clip(int x, int y, int width, int height) =>
        Current?.Overlay.Add(new Captured2D(Captured2DKind.ClipOn, -1, default, new Vector4(x, y, width, height), default, 0f, 0f, 0));

    internal void ClipOff() => Current?.Overlay.Add(new Captured2D(Captured2DKind.ClipOff, -1, default, default, default, 0f, 0f, 0));

    private int MeshOf(Mesh mesh)
    {
        if (meshIndex.TryGetValue((mesh, mesh.Version), out var i)) return i;
        var colors = new byte[mesh.Colors.Length * 4];
        for (var v = 0; v < mesh.Colors.Length; v++)
        {
            var c = mesh.Colors[v];
            colors[v * 4] = ToByte(c.R);
            colors[v * 4 + 1] = ToByte(c.G);
            colors[v * 4 + 2] = ToByte(c.B);
            colors[v * 4 + 3] = ToByte(c.A);
        }
        i = Meshes.Count;
        Meshes.Add(new CapturedMesh(mesh.Name, (Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone(), colors, (int[])mesh.Indices.Clone()));
        meshIndex.Add((mesh, mesh.Version), i);
        return i;
    }

    private int TextureOf(EngineTexture? texture)
    {
        if (texture is null) return -1;
        if (textureIndex.TryGetValue((texture, texture.Version), out var i)) return i;
        i = Textures.Count;
        var target = texture is RenderTexture rt ? TargetOf(rt) : -1;
        var pixels = target >= 0 ? null : texture.Pixels?.Clone() as byte[];
        Textures.Add(new CapturedTexture(texture.Name, texture.Width, texture.Height, pixels, texture.Filter, target));
        textureIndex.Add((texture, texture.Version), i);
        return i;
    }

    private int TargetOf(RenderTexture target)
    {
        if (targetIndex.TryGetValue(target, out var i)) return i;
        i = Targets.Count;
        Targets.Add(new CapturedTarget(target.Name, target.Width, target.Height, target.DepthOnly));
        targetIndex.Add(target, i);
        return i;
    }

    private static Vector4 ToVector(RlRectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private static uint Pack(RlColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
