using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// A frame capture on disk: "KIVOCAPT" and a format number, then the targets, meshes, images and
/// fonts, then the frames, all little-endian and compressed with Brotli (fastest), so a capture of
/// a few hundred frames stays tens of megabytes. A file of another format is refused with the
/// reason; the reader is for captures this build wrote, not for untrusted files.
/// </summary>
internal static class FrameCaptureFile
{
    private const string Magic = "KIVOCAPT";
    private const int Format = 1;

    public static void Write(FrameCapture capture, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var file = File.Create(full);
        file.Write(System.Text.Encoding.ASCII.GetBytes(Magic));
        using var brotli = new BrotliStream(file, CompressionLevel.Fastest);
        using var w = new BinaryWriter(brotli);
        w.Write(Format);
        w.Write(capture.Targets.Count);
        foreach (var t in capture.Targets)
        {
            w.Write(t.Name);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.DepthOnly);
        }
        w.Write(capture.Meshes.Count);
        foreach (var m in capture.Meshes)
        {
            w.Write(m.Name);
            WriteArray(w, m.Positions);
            WriteArray(w, m.Normals);
            WriteArray(w, m.Colors);
            WriteArray(w, m.Indices);
        }
        w.Write(capture.Textures.Count);
        foreach (var t in capture.Textures)
        {
            w.Write(t.Name);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Mipmapped);
            WriteOptional(w, t.Pixels);
        }
        w.Write(capture.Fonts.Count);
        foreach (var f in capture.Fonts)
        {
            WriteOptional(w, f.TrueType);
            w.Write(f.GlyphSize);
            WriteArray(w, f.Codepoints);
        }
        w.Write(capture.Frames.Count);
        foreach (var frame in capture.Frames) WriteFrame(w, frame);
    }

    public static FrameCapture Read(string path)
    {
        using var file = File.OpenRead(path);
        var magic = new byte[Magic.Length];
        file.ReadExactly(magic);
        if (System.Text.Encoding.ASCII.GetString(magic) != Magic) throw new InvalidDataException($"{path} is not a frame capture");
        using var brotli = new BrotliStream(file, CompressionMode.Decompress);
        using var r = new BinaryReader(brotli);
        var format = r.ReadInt32();
        if (format != Format) throw new InvalidDataException($"{path} is a frame capture of format {format}; this build reads format {Format}");
        var capture = new FrameCapture(1, int.MaxValue);
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
            capture.Targets.Add(new CapturedTarget(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean()));
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
            capture.Meshes.Add(new CapturedMesh(r.ReadString(), ReadArray<Vector3>(r), ReadArray<Vector3>(r), ReadArray<byte>(r), ReadArray<int>(r)));
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
        {
            var (name, width, height, mipmapped) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean());
            capture.Textures.Add(new CapturedTexture(name, width, height, ReadOptional<byte>(r), mipmapped));
        }
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
            capture.Fonts.Add(new CapturedFont(ReadOptional<byte>(r), r.ReadInt32(), ReadArray<int>(r)));
        for (int i = 0, n = r.ReadInt32(); i < n; i++) capture.Frames.Add(ReadFrame(r));
        return capture;
    }

    private static void WriteFrame(BinaryWriter w, CapturedFrame frame)
    {
        WriteArray(w, frame.Instances.AsSpan(0, frame.InstanceCount));
        w.Write(frame.Passes.Count);
        foreach (var p in frame.Passes)
        {
            w.Write(p.Target);
            w.Write(p.Width);
            w.Write(p.Height);
            w.Write((byte)p.Clear);
            WriteValue(w, p.ClearColor);
            WriteValue(w, p.ViewProj);
            WriteValue(w, p.LightDirection);
            WriteValue(w, p.LightColor);
            WriteValue(w, p.Ambient);
            w.Write(p.ShadowTarget);
            WriteValue(w, p.ShadowMatrix);
            w.Write(p.ShadowBias);
            w.Write(p.ShadowFactor);
            w.Write(p.DrawsIntoImage);
            WriteArray(w, CollectionsMarshal.AsSpan(p.Draws));
            WriteArray(w, CollectionsMarshal.AsSpan(p.ImagePasses));
        }
        w.Write(frame.Overlay.Count);
        foreach (var c in frame.Overlay)
        {
            w.Write((byte)c.Kind);
            w.Write(c.Texture);
            WriteValue(w, c.Source);
            WriteValue(w, c.Dest);
            WriteValue(w, c.Origin);
            w.Write(c.Rotation);
            w.Write(c.Size);
            w.Write(c.Color);
            w.Write(c.Text ?? "");
            w.Write(c.First);
            w.Write(c.Count);
        }
        WriteArray(w, CollectionsMarshal.AsSpan(frame.Corners));
    }

    private static CapturedFrame ReadFrame(BinaryReader r)
    {
        var frame = new CapturedFrame();
        frame.AddInstances(ReadArray<InstanceData>(r));
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
        {
            var p = new CapturedPass
            {
                Target = r.ReadInt32(),
                Width = r.ReadInt32(),
                Height = r.ReadInt32(),
                Clear = (CapturedClear)r.ReadByte(),
                ClearColor = ReadValue<Vector4>(r),
                ViewProj = ReadValue<Matrix4x4>(r),
                LightDirection = ReadValue<Vector3>(r),
                LightColor = ReadValue<Vector3>(r),
                Ambient = ReadValue<Vector3>(r),
                ShadowTarget = r.ReadInt32(),
                ShadowMatrix = ReadValue<Matrix4x4>(r),
                ShadowBias = r.ReadSingle(),
                ShadowFactor = r.ReadSingle(),
                DrawsIntoImage = r.ReadBoolean(),
            };
            p.Draws.AddRange(ReadArray<CapturedDraw>(r));
            p.ImagePasses.AddRange(ReadArray<float>(r));
            frame.Passes.Add(p);
        }
        for (int i = 0, n = r.ReadInt32(); i < n; i++)
        {
            var kind = (Captured2DKind)r.ReadByte();
            var texture = r.ReadInt32();
            var source = ReadValue<Vector4>(r);
            var dest = ReadValue<Vector4>(r);
            var origin = ReadValue<Vector2>(r);
            var rotation = r.ReadSingle();
            var size = r.ReadSingle();
            var color = r.ReadUInt32();
            var text = r.ReadString();
            frame.Overlay.Add(new Captured2D(kind, texture, source, dest, origin, rotation, size, color, text.Length == 0 ? null : text, r.ReadInt32(), r.ReadInt32()));
        }
        frame.Corners.AddRange(ReadArray<Vector4>(r));
        return frame;
    }

    private static void WriteArray<T>(BinaryWriter w, ReadOnlySpan<T> items) where T : unmanaged
    {
        w.Write(items.Length);
        w.Write(MemoryMarshal.AsBytes(items));
    }

    private static void WriteOptional(BinaryWriter w, byte[]? bytes)
    {
        w.Write(bytes is not null);
        if (bytes is not null) WriteArray<byte>(w, bytes);
    }

    private static void WriteValue<T>(BinaryWriter w, T value) where T : unmanaged => w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    private static T[] ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        var n = r.ReadInt32();
        if (n < 0) throw new InvalidDataException("a negative count in a frame capture");
        var items = new T[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan()));
        return items;
    }

    private static T[]? ReadOptional<T>(BinaryReader r) where T : unmanaged => r.ReadBoolean() ? ReadArray<T>(r) : null;

    private static T ReadValue<T>(BinaryReader r) where T : unmanaged
    {
        T value = default;
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(new Span<T>(ref value)));
        return value;
    }
}
