using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// The file: 8 bytes "KIVOREC" and 0x1A, the format number (2 bytes, little-endian), then the
/// body compressed with Brotli. The body is a stream of records — the header first, then per
/// frame one frame record (its times, input and pause as changes against the frame before)
/// followed by what arrived from outside in that frame, checks of the state every second, and
/// an end record — closed by the CRC-32 of everything before it. Names of readings are declared
/// once and then used by number. See <see cref="SessionRecorder"/> and <see cref="SessionRecording"/>.
/// </summary>
internal static class RecordingFormat
{
    public const ushort Version = 1;

    public static ReadOnlySpan<byte> Magic => "KIVOREC\x1A"u8;

    public const int PrefixLength = 10;

    // Limits a file is held to before anything is believed.
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const int MaxBodyBytes = 256 * 1024 * 1024;
    public const int MaxStartFiles = 32;
    public const int MaxStartFileBytes = 8 * 1024 * 1024;
    public const int MaxTextBytes = 4 * 1024 * 1024;
    public const int MaxNameBytes = 256;
    public const int MaxNames = 100_000;
    public const int MaxStateFields = 256;
    public const int MaxTouches = 64;

    // Record tags below 0x80; a frame record is 0x80 with its flags in the low bits.
    public const byte HeaderTag = 1;
    public const byte NameTag = 2;
    public const byte ArrivalTag = 3;
    public const byte PayloadTag = 4;
    public const byte StateTag = 5;
    public const byte EndTag = 6;
    public const byte FrameTag = 0x80;

    // Frame flags.
    public const byte TimesChanged = 1;
    public const byte TimesExact = 2;
    public const byte InputChanged = 4;
    public const byte Pauses = 8;
    public const byte Resumes = 16;

    // Input flags.
    public const byte PointerMoved = 1;
    public const byte KeysChanged = 2;
    public const byte Scrolled = 4;
    public const byte ScreenResized = 8;
    public const byte Touched = 16;

    /// <summary>The file for a body (the body must already end with its CRC).</summary>
    public static byte[] Pack(ReadOnlySpan<byte> body)
    {
        using var file = new MemoryStream(body.Length / 3 + 64);
        file.Write(Magic);
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(version, Version);
        file.Write(version);
        using (var brotli = new BrotliStream(file, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(body);
        return file.ToArray();
    }

    /// <summary>Appends the CRC-32 of what the sink holds.</summary>
    public static void Seal(ByteSink sink)
    {
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.HashToUInt32(sink.Written));
        sink.Raw(crc);
    }

    /// <summary>Whether the bytes begin as a recording does.</summary>
    public static bool LooksLikeRecording(ReadOnlySpan<byte> file) => file.Length >= Magic.Length && file[..Magic.Length].SequenceEqual(Magic);

    /// <summary>The body of a file, checked: the prefix, the format number, the compressed stream whole, the CRC.</summary>
    public static byte[] Unpack(ReadOnlySpan<byte> file)
    {
        if (file.Length == 0) throw new RecordingException("the file is empty, not a recording");
        if (!LooksLikeRecording(file)) throw new RecordingException("the file is not a Kivo recording (it does not begin with the recording's mark)");
        if (file.Length < PrefixLength) throw new RecordingException("the recording is cut short: it ends inside its first bytes");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[Magic.Length..]);
        if (version != Version)
            throw new RecordingException(version > Version
                ? $"the recording is in format {version}, newer than this Kivo reads (format {Version}); replay it with the version that made it"
                : $"the recording is in format {version}, older than this Kivo reads (format {Version}); replay it with the version that made it");
        var body = Decompress(file[PrefixLength..]);
        if (body.Length < 4) throw new RecordingException("the recording is cut short: it holds no records");
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(body.Length - 4));
        if (Crc32.HashToUInt32(body.AsSpan(0, body.Length - 4)) != stored)
            throw new RecordingException("the recording is damaged: its check sum does not match what it holds");
        return body[..^4];
    }

    private static byte[] Decompress(ReadOnlySpan<byte> compressed)
    {
        using var decoder = new BrotliDecoder();
        var output = new byte[Math.Min(Math.Max(compressed.Length * 4, 4096), MaxBodyBytes)];
        var written = 0;
        var read = 0;
        while (true)
        {
            var status = decoder.Decompress(compressed[read..], output.AsSpan(written), out var consumed, out var produced);
            read += consumed;
            written += produced;
            switch (status)
            {
                case System.Buffers.OperationStatus.Done:
                    if (read != compressed.Length) throw new RecordingException("the recording is damaged: bytes follow the end of its data");
                    return output.AsSpan(0, written).ToArray();
                case System.Buffers.OperationStatus.DestinationTooSmall:
                    if (output.Length >= MaxBodyBytes) throw new RecordingException($"the recording is damaged: it unpacks to more than {MaxBodyBytes / (1024 * 1024)} MiB");
                    Array.Resize(ref output, (int)Math.Min((long)output.Length * 2, MaxBodyBytes));
                    break;
                case System.Buffers.OperationStatus.NeedMoreData:
                    throw new RecordingException("the recording is cut short: its data stops before its end (a file copied or written only in part)");
                default:
                    throw new RecordingException("the recording is damaged: its compressed data cannot be read");
            }
        }
    }
}
