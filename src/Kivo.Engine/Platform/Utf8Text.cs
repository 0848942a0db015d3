using System.Text;

namespace Kivo.Engine.Platform;

/// <summary>Text from UTF-8 bytes that came from outside (files, resources, web answers).</summary>
internal static class Utf8Text
{
    /// <summary>
    /// The text, without a leading byte-order mark: editors put one in front of files, and it is an
    /// encoding detail, not part of the text (a JSON reader would stumble on it).
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }
}
