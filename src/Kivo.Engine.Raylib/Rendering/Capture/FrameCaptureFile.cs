/*
 * Saves a capture to a file and loads it back, with the writing and reading methods as mirror
 * images of each other. The content carries no field names or tags, so the order of calls in
 * WriteContent and WriteFrame is the format, and ReadContent and ReadFrame must repeat it exactly.
 * Arrays and structs go out as their raw memory, which makes the layout of those unmanaged types
 * part of the format too. Read checks the uncompressed header, decodes the rest, then hands the
 * result to FrameCaptureCheck before returning it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering.Capture;

/// <summary>
/// A frame capture on disk: "KIVOCAPT" and a format number, then, compressed with Brotli
/// (fastest), the targets, meshes, images, fonts and image shaders, then the frames, all
/// little-endian, so a capture of a few hundred frames stays tens of megabytes. Reading refuses
/// a file that is not a capture, one of another format, one cut short or damaged, and one whose
/// frames name meshes, images or instances it does not hold, each with an
/// <see cref="InvalidDataException"/> that says which.
/// </summary>
internal static class FrameCaptureFile
{
    private const string Magic = "KIVOCAPT";
    /// <summary>
    /// Read accepts exactly this number. A change to the field order, a field's width or the layout
    /// of a struct written raw needs a new one, or older files would be decoded at the wrong
    /// offsets.
    /// </summary>
    private const int Format = 1;

    public static void Write(FrameCapture capture, string path)
    {
        // Made absolute first so that a bare file name also yields a directory to create;
        // GetDirectoryName alone would give an empty string for it.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written beside and moved over: a run stopped while writing leaves the old file whole.
        var partial = full + ".part";
        try
        {
            // The inner block must end before the move: leaving it disposes the writer, then the
            // Brotli stream, then the file, which flushes the last compressed bytes and releases
            // the handle.
            using (var file = File.Create(partial))
            {
                file.Write(Encoding.ASCII.GetBytes(Magic));
                Span<byte> format = stackalloc byte[sizeof(int)];
                BinaryPrimitives.WriteInt32LittleEndian(format, Format);
                file.Write(format);
                // Starts after the header, which stays uncompressed so that Read can judge magic
                // and format before decompressing anything.
                using var brotli = new BrotliStream(file, CompressionLevel.Fastest);
                using var w = new BinaryWriter(brotli);
                WriteContent(w, capture);
            }
            File.Move(partial, full, overwrite: true);
        }
        catch
        {
            // Also reached when the move fails. The partial file is removed and the first
            // exception goes on to the caller with its stack trace.
            File.Delete(partial);
            throw;
        }
    }

    public static FrameCapture Read(string path)
    {
        using var file = File.OpenRead(path);
        var header = new byte[Magic.Length + sizeof(int)];
        // A file shorter than the header returns fewer bytes here instead of throwing, so it gets
        // the same message as a wrong magic. Exactly the header is consumed, which leaves the file
        // at the first compressed byte.
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || Encoding.ASCII.GetString(header, 0, Magic.Length) != Magic)
            throw new InvalidDataException($"{path} is not a frame capture");
        var format = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(Magic.Length));
        if (format != Format) throw new InvalidDataException($"{path} is a frame capture of format {format}; this build reads format {Format}");
        FrameCapture capture;
        // Only decoding is covered. The listed exceptions are what bad bytes can cause, and they
        // are rethrown as one type with the path added and the cause kept inside; others, such as
        // a plain IOException, pass through unchanged.
        try
        {
            using var brotli = new BrotliStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(brotli);
            capture = ReadContent(r);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or OverflowException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path} is damaged or cut short: {e.Message}", e);
        }
        // Decoding only proves that the bytes parse; this step tests whether the indices and
        // ranges fit together. It stands outside the try so that its message is not wrapped a
        // second time.
        if (FrameCaptureCheck.Problem(capture) is { } problem) throw new InvalidDataException($"{path} is damaged: {problem}");
        return capture;
    }

    private static void WriteContent(BinaryWriter w, FrameCapture capture)
    {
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
            // Enums are stored in one byte, so a member with a value above 255 would not survive
            // the round trip.
            w.Write((byte)t.Filter);
            w.Write(t.Target);
            WriteOptional(w, t.Pixels);
        }
        w.Write(capture.Fonts.Count);
        foreach (var f in capture.Fonts)
        {
            WriteOptional(w, f.TrueType);
            w.Write(f.GlyphSize);
            WriteArray(w, f.Codepoints);
        }
        w.Write(capture.ImageShaders.Count);
        foreach (var code in capture.ImageShaders) w.Write(code);
        w.Write(capture.Frames.Count);
        foreach (var frame in capture.Frames) WriteFrame(w, frame);
    }

    private static FrameCapture ReadContent(BinaryReader r)
    {
        var capture = new FrameCapture(1, int.MaxValue);
        for (int i = 0, n = ReadCount(r); i < n; i++)
            capture.Targets.Add(new CapturedTarget(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean()));
        for (int i = 0, n = ReadCount(r); i < n; i++)
            capture.Meshes.Add(new CapturedMesh(r.ReadString(), ReadArray<Vector3>(r), ReadArray<Vector3>(r), ReadArray<byte>(r), ReadArray<int>(r)));
        for (int i = 0, n = ReadCount(r); i < n; i++)
        {
            // Tuple elements are evaluated from left to right, which is the file order. The locals
            // are needed because the constructor takes the pixels before filter and target, while
            // the file holds them last.
            var (name, width, height, filter, target) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), (TextureFilter)r.ReadByte(), r.ReadInt32());
            capture.Textures.Add(new CapturedTexture(name, width, height, ReadOptional<byte>(r), filter, target));
        }
        for (int i = 0, n = ReadCount(r); i < n; i++)
            capture.Fonts.Add(new CapturedFont(ReadOptional<byte>(r), r.ReadInt32(), ReadArray<int>(r)));
        for (int i = 0, n = ReadCount(r); i < n; i++) capture.ImageShaders.Add(r.ReadString());
        for (int i = 0, n = ReadCount(r); i < n; i++) capture.Frames.Add(ReadFrame(r));
        return capture;
    }

    private static void WriteFrame(BinaryWriter w, CapturedFrame frame)
    {
        w.Write(frame.Number);
        // Only the first InstanceCount entries are saved; any spare room in the array is left out.
        WriteArray(w, frame.Instances.AsSpan(0, frame.InstanceCount));
        w.Write(frame.Passes.Count);
        foreach (var p in frame.Passes)
        {
            // Write picks its overload from the field's type, so changing a type changes the width
            // in the file and the matching Read call must follow.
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
            // The span looks straight into the list's storage without a copy, so the list must not
            // grow or shrink until the write is done.
            WriteArray(w, CollectionsMarshal.AsSpan(p.Draws));
            w.Write(p.ImagePasses.Count);
            foreach (var image in p.ImagePasses)
            {
                w.Write(image.Shader);
                w.Write(image.Uniforms.Length);
                foreach (var u in image.Uniforms)
                {
                    w.Write(u.Name);
                    WriteValue(w, u.Value);
                    w.Write(u.Components);
                }
            }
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
            // BinaryWriter rejects a null string, so a missing text needs a substitute. ReadFrame
            // turns a text of length zero back into null.
            w.Write(c.Text ?? "");
            w.Write(c.First);
            w.Write(c.Count);
        }
        WriteArray(w, CollectionsMarshal.AsSpan(frame.Corners));
    }

    private static CapturedFrame ReadFrame(BinaryReader r)
    {
        var frame = new CapturedFrame { Number = r.ReadInt32() };
        frame.AddInstances(ReadArray<InstanceData>(r));
        for (int i = 0, n = ReadCount(r); i < n; i++)
        {
            // Initialisers run in the order they are written, so reordering these lines would
            // assign the wrong bytes to the members.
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
            for (int k = 0, passes = ReadCount(r); k < passes; k++)
            {
                var shader = r.ReadInt32();
                // Grows as values arrive instead of being sized from the count, so a damaged count
                // runs into the end of the data first.
                var uniforms = new List<CapturedUniform>();
                for (int u = 0, values = ReadCount(r); u < values; u++) uniforms.Add(new CapturedUniform(r.ReadString(), ReadValue<Vector4>(r), r.ReadByte()));
                p.ImagePasses.Add(new CapturedImagePass(shader, uniforms.ToArray()));
            }
            frame.Passes.Add(p);
        }
        for (int i = 0, n = ReadCount(r); i < n; i++)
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
            // The last two fields, First and Count, are read inside this call, after the text.
            frame.Overlay.Add(new Captured2D(kind, texture, source, dest, origin, rotation, size, color, text.Length == 0 ? null : text, r.ReadInt32(), r.ReadInt32()));
        }
        frame.Corners.AddRange(ReadArray<Vector4>(r));
        return frame;
    }

    /// <summary>
    /// The prefix counts items, not bytes: three Vector3 values take 4 + 36 bytes. The span
    /// overload of Write adds no length of its own.
    /// </summary>
    private static void WriteArray<T>(BinaryWriter w, ReadOnlySpan<T> items) where T : unmanaged
    {
        w.Write(items.Length);
        w.Write(MemoryMarshal.AsBytes(items));
    }

    /// <summary>
    /// The leading flag keeps null and empty apart: null is one false byte, an empty array is true
    /// followed by a count of zero.
    /// </summary>
    private static void WriteOptional(BinaryWriter w, byte[]? bytes)
    {
        w.Write(bytes is not null);
        if (bytes is not null) WriteArray<byte>(w, bytes);
    }

    private static void WriteValue<T>(BinaryWriter w, T value) where T : unmanaged => w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    // A count read from the file; items are read in growing chunks, so a damaged count fails at
    // the end of the data instead of asking for gigabytes first.
    private static int ReadCount(BinaryReader r)
    {
        var n = r.ReadInt32();
        if (n < 0) throw new InvalidDataException($"a negative count ({n})");
        return n;
    }

    /// <summary>
    /// For 10000 items the array has 4096, then 8192, then 10000 entries, and each pass fills only
    /// the new part. For zero items the first read is empty and returns at once. Doubling with 2L
    /// keeps the product from wrapping an int. Reading BaseStream directly stays in step because
    /// the reader's calls used here take no bytes beyond their own value.
    /// </summary>
    private static T[] ReadArray<T>(BinaryReader r) where T : unmanaged
    {
        var n = ReadCount(r);
        var items = new T[Math.Min(n, 4096)];
        var read = 0;
        while (true)
        {
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(items.AsSpan(read)));
            read = items.Length;
            if (read == n) return items;
            Array.Resize(ref items, (int)Math.Min(n, read * 2L));
        }
    }

    private static T[]? ReadOptional<T>(BinaryReader r) where T : unmanaged => r.ReadBoolean() ? ReadArray<T>(r) : null;

    private static T ReadValue<T>(BinaryReader r) where T : unmanaged
    {
        T value = default;
        // Fills the struct's own bytes in place. A stream that ends early throws
        // EndOfStreamException, which Read reports as damage.
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(new Span<T>(ref value)));
        return value;
    }
}
