/*
 * Writes a FrameCapture to disk and reads it back through FrameCaptureFile.Read, checking that a
 * good file returns with the same content and a bad one raises InvalidDataException naming its
 * path. Sample supplies one valid capture that the round trip uses whole and the refusal tests
 * then cut, garble or break in a single place. The parts of a capture refer to each other by
 * index, and reading checks those indices. The last test leaves files aside and covers which
 * frames a capture keeps.
 */
using System.Numerics;
using Kivo.Engine.Raylib.Rendering;
using Kivo.Engine.Raylib.Rendering.Capture;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class FrameCaptureFileTests : IDisposable
{
    /// <summary>
    /// A random name for each test instance keeps cases from touching each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kivo-capture-" + Guid.NewGuid().ToString("N"));

    public FrameCaptureFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // One of everything a frame can hold: a shadow pass into a target, a screen pass drawing into
    // an image with a ripple after it, and every kind of 2D call.
    private static FrameCapture Sample()
    {
        // The frames are added to the lists directly below, so the recording limits given here
        // play no part in the sample.
        var capture = new FrameCapture(every: 1, maxFrames: 10);
        capture.Targets.Add(new CapturedTarget("ShadowMap", 512, 256, DepthOnly: true));
        // Three corners need three positions, three normals and twelve colour bytes, four for each
        // corner. The reader refuses a mesh whose counts disagree.
        capture.Meshes.Add(new CapturedMesh("Tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], [0, 1, 2]));
        // Two by one pixels at four bytes each make the eight bytes given.
        capture.Textures.Add(new CapturedTexture("Icon", 2, 1, [255, 0, 0, 255, 0, 255, 0, 128], TextureFilter.Trilinear));
        // This image has no pixels of its own; it shows target 0 and carries the same size.
        capture.Textures.Add(new CapturedTexture("Preview", 512, 256, null, TextureFilter.Point, Target: 0));
        capture.Fonts.Add(new CapturedFont([0x00, 0x01, 0x00, 0x00], 64, [32, 65, 66]));
        // A font without file data must come back as null, not as an empty array.
        capture.Fonts.Add(new CapturedFont(null, 64, [32]));
        capture.ImageShaders.Add("#version 330\nvoid main() {}");
        var frame = new CapturedFrame { Number = 42 };
        // The frame's passes share these two instances, and a draw picks its own by First and
        // Count. The second leaves tint and flags at zero.
        frame.AddInstances([new InstanceData { Model = Matrix4x4.CreateTranslation(1, 2, 3), Tint = Vector4.One, Flags = Vector4.UnitX }, new InstanceData { Model = Matrix4x4.Identity }]);
        var shadow = new CapturedPass { Target = 0, Width = 512, Height = 256, Clear = CapturedClear.Color, ViewProj = Matrix4x4.CreateScale(2) };
        // First 0 and Count 2 use up both instances, so raising First by one already runs past the
        // end.
        shadow.Draws.Add(new CapturedDraw(0, CapturedShader.ShadowDepth, Vector4.One, DoubleSided: false, Transparent: false, ReceiveShadows: true, First: 0, Count: 2));
        // ShadowTarget 0 reads the depth target that the pass above draws into.
        var screen = new CapturedPass { Width = 1280, Height = 720, Clear = CapturedClear.Depth, ClearColor = new Vector4(0.1f, 0.2f, 0.3f, 1f), LightDirection = -Vector3.UnitY, LightColor = Vector3.One, Ambient = new Vector3(0.3f), ShadowTarget = 0, ShadowMatrix = Matrix4x4.CreateRotationZ(1), ShadowBias = 0.005f, ShadowFactor = 0.6f, DrawsIntoImage = true };
        screen.Draws.Add(new CapturedDraw(0, CapturedShader.Lit, new Vector4(0.5f), DoubleSided: true, Transparent: true, ReceiveShadows: false, First: 1, Count: 1));
        screen.ImagePasses.Add(new CapturedImagePass(0, [new CapturedUniform("_Amount", new Vector4(25f, 0f, 0f, 0f), 1), new CapturedUniform("_Tint", new Vector4(1f, 2f, 3f, 4f), 4)]));
        frame.Passes.Add(shadow);
        frame.Passes.Add(screen);
        // Index -1 marks a call that uses no image or font. The order of these calls matters:
        // Breakages reaches the image, text and triangles as numbers 3, 4 and 5.
        frame.Overlay.Add(new Captured2D(Captured2DKind.ClipOn, -1, default, new Vector4(0, 0, 100, 50), default, 0f, 0f, 0));
        frame.Overlay.Add(new Captured2D(Captured2DKind.Rectangle, -1, default, new Vector4(1, 2, 3, 4), new Vector2(1.5f, 2f), 30f, 0f, 0xff00ff00));
        frame.Overlay.Add(new Captured2D(Captured2DKind.Outline, -1, default, new Vector4(1, 2, 3, 4), default, 0f, 2f, 0xffffffff));
        frame.Overlay.Add(new Captured2D(Captured2DKind.Image, 0, new Vector4(0, 0, 2, 1), new Vector4(10, 10, 20, 10), default, 0f, 0f, 0x80ffffff));
        // The middle dot lies outside ASCII, so the text survives only if writing and reading
        // agree on the encoding.
        frame.Overlay.Add(new Captured2D(Captured2DKind.Text, 0, default, new Vector4(5, 6, 0, 0), default, 1f, 24f, 0xff000000, "Level 3 · Zombies"));
        // These three corners belong to the triangles call below, which names them as start 0 and
        // count 3.
        frame.Corners.AddRange([new Vector4(0, 0, 0, 0), new Vector4(10, 0, 1, 0), new Vector4(0, 10, 0, 1)]);
        frame.Overlay.Add(new Captured2D(Captured2DKind.Triangles, 1, default, default, default, 0f, 0f, 0xffffffff, null, 0, 3));
        frame.Overlay.Add(new Captured2D(Captured2DKind.ClipOff, -1, default, default, default, 0f, 0f, 0));
        capture.Frames.Add(frame);
        // An empty frame must keep its place and number too.
        capture.Frames.Add(new CapturedFrame { Number = 43 });
        return capture;
    }

    [Fact]
    public void ACaptureReadsBackAsItWasWritten()
    {
        // The "nested" folder does not exist yet, so Write has to create it.
        var path = Path.Combine(folder, "nested", "run.kivocap");
        var written = Sample();
        written.Write(path);
        var read = FrameCaptureFile.Read(path);

        // No partial file may remain beside the finished one.
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(written.Targets, read.Targets);
        // Meshes are compared field by field because a record compares its arrays by reference,
        // and the arrays read back are new objects. Targets hold only plain values and can be
        // compared whole.
        var (wm, rm) = (written.Meshes[0], read.Meshes[0]);
        Assert.Equal(wm.Name, rm.Name);
        Assert.Equal(wm.Positions, rm.Positions);
        Assert.Equal(wm.Normals, rm.Normals);
        Assert.Equal(wm.Colors, rm.Colors);
        Assert.Equal(wm.Indices, rm.Indices);
        Assert.Equal(written.Textures.Select(Described), read.Textures.Select(Described));
        Assert.Equal(written.Fonts.Select(Described), read.Fonts.Select(Described));
        Assert.Equal(written.ImageShaders, read.ImageShaders);
        Assert.Equal(written.Frames.Select(f => f.Number), read.Frames.Select(f => f.Number));

        var (w, r) = (written.Frames[0], read.Frames[0]);
        // The array may be longer than the number of instances in use, so only the first
        // InstanceCount elements are compared.
        Assert.Equal(w.Instances.AsSpan(0, w.InstanceCount).ToArray(), r.Instances.AsSpan(0, r.InstanceCount).ToArray());
        Assert.Equal(w.Overlay, r.Overlay);
        Assert.Equal(w.Corners, r.Corners);
        Assert.Equal(w.Passes.Count, r.Passes.Count);
        for (var i = 0; i < w.Passes.Count; i++)
        {
            var (wp, rp) = (w.Passes[i], r.Passes[i]);
            // Passes are compared as tuples of their values, split in two for length; the lists
            // follow separately.
            Assert.Equal((wp.Target, wp.Width, wp.Height, wp.Clear, wp.ClearColor, wp.ViewProj, wp.LightDirection, wp.LightColor, wp.Ambient),
                (rp.Target, rp.Width, rp.Height, rp.Clear, rp.ClearColor, rp.ViewProj, rp.LightDirection, rp.LightColor, rp.Ambient));
            Assert.Equal((wp.ShadowTarget, wp.ShadowMatrix, wp.ShadowBias, wp.ShadowFactor, wp.DrawsIntoImage), (rp.ShadowTarget, rp.ShadowMatrix, rp.ShadowBias, rp.ShadowFactor, rp.DrawsIntoImage));
            Assert.Equal(wp.Draws, rp.Draws);
            // The uniforms are joined into text so that their content is compared, not the
            // identity of the lists holding them.
            Assert.Equal(wp.ImagePasses.Select(p => (p.Shader, string.Join(';', p.Uniforms))), rp.ImagePasses.Select(p => (p.Shader, string.Join(';', p.Uniforms))));
        }
        Assert.Empty(read.Frames[1].Passes);
    }

    /// <summary>
    /// Turns pixels into hex so that equal content gives equal text. A dash stands for no pixels,
    /// which keeps null apart from an empty array.
    /// </summary>
    private static string Described(CapturedTexture t) => $"{t.Name} {t.Width}x{t.Height} {t.Filter} {t.Target} {(t.Pixels is null ? "-" : Convert.ToHexString(t.Pixels))}";

    private static string Described(CapturedFont f) => $"{(f.TrueType is null ? "-" : Convert.ToHexString(f.TrueType))} {f.GlyphSize} {string.Join(',', f.Codepoints)}";

    /// <summary>
    /// The first two rows are too short to hold the full signature, and the third starts with a
    /// different one. The last has the right signature followed by the format number as four
    /// little-endian bytes: hex 63 is 99.
    /// </summary>
    [Theory]
    [InlineData("", "is not a frame capture")]
    [InlineData("KIVO", "is not a frame capture")]
    [InlineData("PNG\r\n\x1a\n and then some more bytes", "is not a frame capture")]
    [InlineData("KIVOCAPT\x63\0\0\0rest", "is a frame capture of format 99; this build reads format 1")]
    public void AFileThatIsNotACaptureOfThisFormatIsRefused(string content, string reason)
    {
        var path = Path.Combine(folder, "foreign.kivocap");
        // Each character becomes exactly one byte, so the escapes in the rows reach the file as
        // written.
        File.WriteAllBytes(path, content.Select(c => (byte)c).ToArray());
        var e = Assert.Throws<InvalidDataException>(() => FrameCaptureFile.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Cutting at half and near the end makes the data run out at different depths of the file, and
    /// both must give the same message.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.95)]
    public void ACaptureCutShortIsRefused(double kept)
    {
        var path = Path.Combine(folder, "cut.kivocap");
        Sample().Write(path);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * kept)]);
        var e = Assert.Throws<InvalidDataException>(() => FrameCaptureFile.Read(path));
        Assert.Contains($"{path} is damaged or cut short", e.Message);
    }

    [Fact]
    public void ACaptureWithGarbledBytesIsRefused()
    {
        var path = Path.Combine(folder, "garbled.kivocap");
        Sample().Write(path);
        var bytes = File.ReadAllBytes(path);
        // Starts after the 8 signature bytes and the 4 format bytes, so the file is still
        // recognised and the refusal comes from its content. XOR with a non-zero value is certain
        // to change the byte it hits.
        for (var i = 12; i < bytes.Length; i += 7) bytes[i] ^= 0x5a;
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<InvalidDataException>(() => FrameCaptureFile.Read(path));
        // Only the start of the message is checked, since the garbling may be noticed as a bad
        // value or as data running out.
        Assert.Contains($"{path} is damaged", e.Message);
    }

    /// <summary>
    /// Each row holds a label, one change to a fresh Sample, and the text the refusal must contain.
    /// Valid indices end one below the count, so image 2 of 2 and target 1 of 1 are already out of
    /// range. A range is checked by its end: instances 1+2 reach 3 where only 2 exist, and corners
    /// 0+4 exceed 3.
    /// </summary>
    public static TheoryData<string, Action<FrameCapture>, string> Breakages => new()
    {
        { "mesh", c => c.Frames[0].Passes[1].Draws[0] = c.Frames[0].Passes[1].Draws[0] with { Mesh = 5 }, "frame 0 draws mesh 5 of 1" },
        { "instances", c => c.Frames[0].Passes[0].Draws[0] = c.Frames[0].Passes[0].Draws[0] with { First = 1 }, "frame 0 draws instances 1+2 of 2" },
        { "shader", c => c.Frames[0].Passes[0].Draws[0] = c.Frames[0].Passes[0].Draws[0] with { Shader = (CapturedShader)9 }, "unknown shader (9)" },
        { "target", c => c.Frames[0].Passes[0].Target = 3, "draws into or reads target 3 of 1" },
        { "shadow map", c => c.Frames[0].Passes[1].ShadowTarget = 1, "target 1 of 1" },
        { "image shader", c => c.Frames[0].Passes[1].ImagePasses[0] = new CapturedImagePass(2, []), "runs image shader 2 of 1" },
        { "image", c => c.Frames[0].Overlay[3] = c.Frames[0].Overlay[3] with { Texture = 2 }, "2D call (Image) naming image or font 2" },
        { "font", c => c.Frames[0].Overlay[4] = c.Frames[0].Overlay[4] with { Texture = -1 }, "2D call (Text) naming image or font -1" },
        { "corners", c => c.Frames[0].Overlay[5] = c.Frames[0].Overlay[5] with { Count = 4 }, "corners 0+4" },
        { "2D kind", c => c.Frames[0].Overlay[0] = c.Frames[0].Overlay[0] with { Kind = (Captured2DKind)40 }, "2D call (40)" },
        { "mesh index", c => c.Meshes[0] = c.Meshes[0] with { Indices = [0, 1, 7] }, "mesh 0 ('Tri') has an index 7 past its 3 corners" },
        { "mesh normals", c => c.Meshes[0] = c.Meshes[0] with { Normals = [] }, "has 3 positions, 0 normals and 3 colours" },
        { "pixels", c => c.Textures[0] = c.Textures[0] with { Pixels = [1, 2, 3] }, "image 0 has 3 bytes of pixels for 2x1" },
        { "image target", c => c.Textures[1] = c.Textures[1] with { Target = 1 }, "image 1 has filter 0 or target 1 of 1" },
        { "camera size", c => c.Frames[0].Passes[1].Width = 0, "a camera of 0x720 pixels" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ACaptureWhoseFramesNameWhatItDoesNotHoldIsRefused(string what, Action<FrameCapture> breakIt, string reason)
    {
        // The label names the file, with blanks replaced, so a failing row can be told by its
        // path.
        var path = Path.Combine(folder, what.Replace(' ', '-') + ".kivocap");
        var capture = Sample();
        breakIt(capture);
        // Write accepts the broken capture without complaint; it is the reader that has to refuse
        // it.
        capture.Write(path);
        var e = Assert.Throws<InvalidDataException>(() => FrameCaptureFile.Read(path));
        Assert.Contains($"{path} is damaged: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// With one frame in three, frames 0, 3, 6 and 9 of the twelve qualify, and the limit of two
    /// leaves 0 and 3.
    /// </summary>
    [Fact]
    public void OneFrameInEveryIsKeptUpToTheMost()
    {
        var capture = new FrameCapture(every: 3, maxFrames: 2);
        var kept = new List<int>();
        for (var frame = 0; frame < 12; frame++)
        {
            capture.BeginFrame(frame);
            // Current is set only between BeginFrame and EndFrame, and only for a frame being
            // kept; null tells the caller there is nothing to record.
            if (capture.Current is not null) kept.Add(frame);
            capture.EndFrame();
            Assert.Null(capture.Current);
        }
        Assert.Equal(new[] { 0, 3 }, kept);
        Assert.Equal(new[] { 0, 3 }, capture.Frames.Select(f => f.Number));
    }
}
