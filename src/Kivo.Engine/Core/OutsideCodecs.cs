/*
 * Pairs an encoder with a decoder for each value type; the decoder reads its own encoder's text,
 * so change both together.
 */
using System.Globalization;

namespace Kivo.Engine.Core;

/// <summary>The codecs of the plain values read from outside.</summary>
public static class OutsideCodecs
{
    public static OutsideCodec<string> Text { get; } = new(static v => v, static t => t);

    /// <summary>
    /// A leading "=" marks a present value: "ab" is written as "=ab", while zero-length text
    /// decodes to null.
    /// </summary>
    public static OutsideCodec<string?> OptionalText { get; } = new(static v => v is null ? "" : "=" + v, static t => t.Length == 0 ? null : t[1..]);

    public static OutsideCodec<bool> Flag { get; } = new(static v => v ? "1" : "0", static t => t == "1");

    /// <summary>
    /// Invariant culture on both sides makes the text independent of the machine's locale; decoding
    /// throws on spaces or group separators.
    /// </summary>
    public static OutsideCodec<long> Number { get; } = new(
        static v => v.ToString(CultureInfo.InvariantCulture),
        static t => long.Parse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));

    /// <summary>An enumeration by its name.</summary>
    public static OutsideCodec<TEnum> Named<TEnum>() where TEnum : struct, Enum =>
        new(static v => v.ToString(), static t => Enum.Parse<TEnum>(t));
}
