/*
 * Turns the UTF-8 bytes of one line into a ParsedLine, where malformed JSON becomes a problem kind
 * instead of an exception. Parse runs ParseObject over the line and, if that finds it torn, once
 * more from the next event start inside it. ParseObject walks the properties with a forward-only
 * reader that it lends by reference to ReadTime and ReadParameters, which leave it on the last
 * token of their value. The scratch buffer and the name and set tables carry over from line to
 * line, so one parser must not serve two threads at once.
 */
using System.Text.Json;

namespace Kivo.Insights.Reading;

/// <summary>
/// Reads one analytics line: <c>{"time":"…Z","name":"…","valueToSum":1,"parameters":{"place":"hud"}}</c>.
/// Other properties are skipped, parameter values of any JSON kind become text. A line that was
/// cut off and then written on by the next event still gives that next event.
/// </summary>
internal sealed class EventLineParser(NameTable names)
{
    private readonly ParameterSets sets = new();
    private KeyValuePair<string, string>[] scratch = new KeyValuePair<string, string>[8];

    private static readonly long EarliestTicks = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    private static readonly long LatestTicks = new DateTime(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    // Every event the game writes starts so; a torn line may hold the start of a whole one.
    private static ReadOnlySpan<byte> EventStart => "{\"time\":"u8;

    public ParsedLine Parse(ReadOnlySpan<byte> line)
    {
        var parsed = ParseObject(line);
        if (parsed.Problem != LineProblemKind.Torn) return parsed;
        // Searching from the second byte keeps the line's own start from matching, and the + 1
        // below undoes that shift: in {"time":"2026{"time":… the second start is at 13 and found
        // as 12.
        var next = line.Length > 1 ? line[1..].IndexOf(EventStart) : -1;
        if (next < 0) return parsed;
        var rest = ParseObject(line[(next + 1)..]);
        // A kept event is marked Torn even if its time was bad too; its ticks are then still 0.
        return rest.Name is null ? parsed : rest with { Problem = LineProblemKind.Torn, Detail = "cut off, then written on: the event after the cut is kept" };
    }

    private ParsedLine ParseObject(ReadOnlySpan<byte> line)
    {
        // Nesting past 16 levels throws a JsonException, even inside a skipped value, so the line
        // counts as Torn.
        var reader = new Utf8JsonReader(line, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 16 });
        string? name = null;
        long ticks = 0;
        // Stays set when the line has no time property, so such an event becomes BadTime instead
        // of being dropped.
        string? timeProblem = "no time";
        var parameters = EventParameters.None;
        try
        {
            if (!reader.Read()) return ParsedLine.Failed(LineProblemKind.Torn, "empty line");
            if (reader.TokenType != JsonTokenType.StartObject) return ParsedLine.Failed(LineProblemKind.NotAnEvent, "not a JSON object");
            // A repeated property overwrites the earlier one, so the last counts.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("name"u8))
                {
                    reader.Read();
                    name = reader.TokenType == JsonTokenType.String ? Text(ref reader) : null;
                }
                else if (reader.ValueTextEquals("time"u8))
                {
                    reader.Read();
                    timeProblem = ReadTime(ref reader, out ticks);
                }
                else if (reader.ValueTextEquals("parameters"u8))
                {
                    reader.Read();
                    parameters = ReadParameters(ref reader);
                }
                else
                {
                    reader.Read();
                    // Skip passes over a whole object or array and does nothing on a plain value.
                    reader.Skip();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return ParsedLine.Failed(LineProblemKind.Torn, "not a whole JSON object");
            // One more Read checks what follows the closing brace: white space passes, anything
            // else makes the line Torn.
            if (reader.Read()) return ParsedLine.Failed(LineProblemKind.Torn, "more after the event's end");
        }
        catch (JsonException e)
        {
            return ParsedLine.Failed(LineProblemKind.Torn, e.BytePositionInLine is { } at ? $"not JSON at character {at + 1}" : "not JSON");
        }
        if (string.IsNullOrEmpty(name)) return ParsedLine.Failed(LineProblemKind.NotAnEvent, "no event name");
        // ReadTime may have left out-of-range ticks, so 0 is passed instead; AnalyticsLoader takes
        // 0 to mean no good time.
        return timeProblem is null
            ? new ParsedLine(name, ticks, parameters, null, null)
            : new ParsedLine(name, 0, parameters, LineProblemKind.BadTime, timeProblem);
    }

    // Null when the time is good.
    private static string? ReadTime(ref Utf8JsonReader reader, out long ticks)
    {
        ticks = 0;
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return "a time that is not a date";
        }
        // The game's own form first, read without building a date twice.
        if (!reader.ValueIsEscaped && IsoTime.TryParseUtc(reader.ValueSpan, out ticks)) return InRange(ticks);
        if (!reader.TryGetDateTime(out var time)) return "a time that is not a date";
        // A time with an offset arrives as Local and is converted, so 10:00+01:00 becomes 09:00;
        // one without a zone is taken as UTC unchanged.
        var utc = time.Kind switch
        {
            DateTimeKind.Local => time.ToUniversalTime(),
            _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        };
        ticks = utc.Ticks;
        return InRange(ticks);
    }

    /// <summary>
    /// The start of 2000 is in range, the start of 2200 is not.
    /// </summary>
    private static string? InRange(long ticks) =>
        ticks < EarliestTicks || ticks >= LatestTicks ? $"a time out of range ({new DateTime(ticks, DateTimeKind.Utc):yyyy-MM-dd})" : null;

    private EventParameters ReadParameters(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return EventParameters.None;
        }
        var count = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader);
            reader.Read();
            // Numbers keep the text they were written with, so 1.0 and 1 stay different values.
            var value = reader.TokenType switch
            {
                JsonTokenType.String => Text(ref reader),
                JsonTokenType.Number => names.Get(reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                _ => Skipped(ref reader),
            };
            if (count == scratch.Length) Array.Resize(ref scratch, count * 2);
            scratch[count++] = new KeyValuePair<string, string>(key, value);
        }
        // The set table copies the span when it meets a new set, so scratch can be overwritten by
        // the next line.
        return count == 0 ? EventParameters.None : new EventParameters(sets.Get(scratch.AsSpan(0, count)));
    }

    private static string Skipped(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return "";
    }

    /// <summary>
    /// ValueSpan holds raw bytes, so escaped text must go through GetString first.
    /// </summary>
    private string Text(ref Utf8JsonReader reader) =>
        reader.ValueIsEscaped ? names.Get(reader.GetString()!) : names.Get(reader.ValueSpan);
}
