/*
 * Appends values to one array that grows on demand, with `length` marking where the next write
 * lands. Each writer reserves room through Ensure, then stores and advances `length`. No type
 * marks are written, so a reader must take values back in the same order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>A growing byte buffer with the recording's number forms: unsigned and zigzag varints, raw little-endian floats, length-prefixed UTF-8.</summary>
internal sealed class ByteSink
{
    private byte[] buffer;
    private int length;

    public ByteSink(int capacity = 4096) => buffer = new byte[Math.Max(capacity, 16)];

    public int Length => length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Byte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void Unsigned(ulong value)
    {
        // Seven bits go out per byte, lowest first, with 0x80 on all but the last: 300 becomes
        // 0xAC, 0x02. A 64-bit value needs at most ten bytes.
        Ensure(10);
        while (value >= 0x80)
        {
            buffer[length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[length++] = (byte)value;
    }

    /// <summary>
    /// Folds the sign into the lowest bit so small negatives stay short: -1 becomes 1, 1 becomes 2,
    /// -3 becomes 5.
    /// </summary>
    public void Signed(long value) => Unsigned((ulong)((value << 1) ^ (value >> 63)));

    public void Single(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void Double(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    public void Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        Unsigned((ulong)count);
        Ensure(count);
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    public void Bytes(ReadOnlySpan<byte> value)
    {
        Unsigned((ulong)value.Length);
        Raw(value);
    }

    public void Raw(ReadOnlySpan<byte> value)
    {
        Ensure(value.Length);
        value.CopyTo(buffer.AsSpan(length));
        length += value.Length;
    }

    public byte[] ToArray() => Written.ToArray();

    /// <summary>Overwrites a byte already written (a record's flags, known once its fields are).</summary>
    public void Patch(int at, byte value)
    {
        if ((uint)at >= (uint)length) throw new ArgumentOutOfRangeException(nameof(at));
        buffer[at] = value;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        // Doubling keeps repeated small appends cheap; the other operand covers a single write
        // larger than that.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
