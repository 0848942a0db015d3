/*
 * Walks a span with one cursor, `position`, that the reads move forward. Byte and Take do the
 * bounds checks, and the other readers are built on them. The cursor lives in the struct, so
 * helpers must receive it by `ref`; a copy would advance alone.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// Reads what <see cref="ByteSink"/> wrote, trusting nothing: every length is checked against
/// what is left and against a limit, so a damaged or hostile file ends in a
/// <see cref="RecordingException"/>, never in a huge allocation or an endless loop.
/// </summary>
internal ref struct ByteSource(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public int Position => position;

    public bool AtEnd => position >= data.Length;

    public int Left => data.Length - position;

    public byte Byte()
    {
        if (position >= data.Length) throw Truncated();
        return data[position++];
    }

    public ulong Unsigned()
    {
        ulong value = 0;
        // Ten rounds at most, shifts 0 to 63, and a byte below 0x80 ends the number: 0xAC, 0x02
        // gives 44 + (2 << 7) = 300.
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new RecordingException($"the recording is damaged: a number at byte {position} runs on too long");
    }

    public long Signed()
    {
        var u = Unsigned();
        // Undoes the zigzag: 5 gives 2 ^ -1 = -3.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public int Count(int limit, string what)
    {
        var n = Unsigned();
        // Compared as `ulong` before the cast, so a huge number cannot wrap into a small or
        // negative int; `limit` must not be negative.
        if (n > (ulong)limit) throw new RecordingException($"the recording is damaged: {what} of {n} is more than {limit}");
        return (int)n;
    }

    public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string Text(int limit, string what)
    {
        var bytes = Take(Count(limit, what));
        try
        {
            // The strict decoder throws on malformed UTF-8 instead of substituting replacement
            // characters.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new RecordingException($"the recording is damaged: {what} is not text", e);
        }
    }

    public byte[] Bytes(int limit, string what) => Take(Count(limit, what)).ToArray();

    public ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting avoids the overflow `position + count` could hit. On failure the cursor
        // stays put; on success the result is a view, not a copy.
        if (count < 0 || count > data.Length - position) throw Truncated();
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    private readonly RecordingException Truncated() => new($"the recording is damaged: it ends in the middle of a record (byte {position} of {data.Length})");
}
