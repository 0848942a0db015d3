using System.Buffers.Text;

namespace Kivo.Insights.Reading;

/// <summary>
/// Reads the times the game writes, "2026-03-01T09:00:00.1234567Z" (UTC, the fraction of a second
/// optional, up to seven digits), straight from the line's bytes; anything else is left to the
/// general ISO 8601 reader.
/// </summary>
internal static class IsoTime
{
    /// <summary>UTC ticks of an exact "yyyy-MM-ddTHH:mm:ss[.f…]Z"; false for any other form or a date that does not exist.</summary>
    public static bool TryParseUtc(ReadOnlySpan<byte> text, out long ticks)
    {
        ticks = 0;
        if (text.Length < 20 || text[^1] != (byte)'Z' || text[4] != (byte)'-' || text[7] != (byte)'-' || text[10] != (byte)'T'
            || text[13] != (byte)':' || text[16] != (byte)':') return false;
        if (!Digits(text[..4], out var year) || !Digits(text[5..7], out var month) || !Digits(text[8..10], out var day)
            || !Digits(text[11..13], out var hour) || !Digits(text[14..16], out var minute) || !Digits(text[17..19], out var second)) return false;
        long fraction = 0;
        var rest = text[19..^1];
        if (!rest.IsEmpty)
        {
            if (rest[0] != (byte)'.' || rest.Length < 2 || rest.Length > 8 || !Digits(rest[1..], out var digits)) return false;
            fraction = digits;
            for (var i = rest.Length - 1; i < 7; i++) fraction *= 10;
        }
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59) return false;
        ticks = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).Ticks + fraction;
        return true;
    }

    private static bool Digits(ReadOnlySpan<byte> text, out int value) =>
        Utf8Parser.TryParse(text, out value, out var used) && used == text.Length && text[0] != (byte)'-' && text[0] != (byte)'+';
}
