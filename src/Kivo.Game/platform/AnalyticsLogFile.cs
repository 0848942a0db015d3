using System.Buffers;
using System.Text.Json;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// Appends analytics events as JSON lines (time in UTC, name, value to sum, parameters) to one
/// file, creating its folder; safe to call from several threads. The file stays open and every
/// line is handed to the operating system as soon as it is written, so a crash of the game loses
/// at most the event being written. A write that fails is logged as a warning and the event
/// dropped: analytics must never break the game. Lines are built in a reused buffer, so a
/// steady stream of events allocates nothing.
/// </summary>
public sealed class AnalyticsLogFile : IDisposable
{
    private readonly object gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private FileStream? stream;

    public AnalyticsLogFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An analytics log needs a file path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        writer = new Utf8JsonWriter(line);
    }

    public string Path { get; }

    /// <summary>The folder under the data directory that holds the analytics files.</summary>
    public const string FOLDER = "analytics";

    /// <summary>The analytics file <paramref name="fileName"/> of the run using <paramref name="dataDirectory"/>.</summary>
    public static string PathIn(string dataDirectory, string fileName) => System.IO.Path.Combine(dataDirectory, FOLDER, fileName);

    /// <summary>Appends one event with string parameters; false (with a warning logged) when it could not be written.</summary>
    public bool Append(string name, CloudParameter[]? parameters)
    {
        lock (gate)
        {
            if (!Begin(name, null)) return false;
            try
            {
                if (parameters is not null)
                {
                    writer.WriteStartObject("parameters");
                    foreach (var p in parameters) writer.WriteString(p.Name, p.Value);
                    writer.WriteEndObject();
                }
            }
            catch (Exception e) when (IsValueFault(e))
            {
                return Unwritable(name, e);
            }
            return Finish(name);
        }
    }

    /// <summary>Appends one event with an optional value to sum and parameters of any JSON-friendly type.</summary>
    public bool Append(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        lock (gate)
        {
            if (!Begin(name, valueToSum)) return false;
            try
            {
                if (parameters is not null)
                {
                    writer.WriteStartObject("parameters");
                    // The usual single parameter, without boxing an enumerator.
                    if (parameters is OneEntryDictionary one) WriteParameter(one.Key, one.Value);
                    else foreach (var (key, value) in parameters) WriteParameter(key, value);
                    writer.WriteEndObject();
                }
            }
            catch (Exception e) when (IsValueFault(e))
            {
                return Unwritable(name, e);
            }
            return Finish(name);
        }
    }

    /// <summary>Closes the file; later events open it again.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private bool Begin(string name, float? valueToSum)
    {
        line.ResetWrittenCount();
        writer.Reset(line);
        try
        {
            writer.WriteStartObject();
            writer.WriteString("time", GamePlatform.EventClock());
            writer.WriteString("name", name);
            if (valueToSum.HasValue) writer.WriteNumber("valueToSum", valueToSum.Value);
            return true;
        }
        catch (Exception e) when (IsValueFault(e))
        {
            return Unwritable(name, e);
        }
    }

    private bool Finish(string name)
    {
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
        try
        {
            var file = stream ??= Open();
            file.Write(line.WrittenSpan);
            file.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reopened with the next event: the disk may come back, or the folder be made.
            stream?.Dispose();
            stream = null;
            Log.Warning($"Analytics: event '{name}' dropped, cannot write '{Path}': {e.Message}");
            return false;
        }
    }

    private FileStream Open()
    {
        // Also after Dispose: a late event of a finished run still lands in its file.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // No buffer of our own: each line goes to the operating system in one write.
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private void WriteParameter(string key, object? value)
    {
        writer.WritePropertyName(key);
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            default: JsonSerializer.Serialize(writer, value, value.GetType()); break;
        }
    }

    // A value JSON cannot hold (NaN, a cycle, an odd type) costs this event, not the game.
    private static bool IsValueFault(Exception e) => e is ArgumentException or NotSupportedException or JsonException or InvalidOperationException;

    private bool Unwritable(string name, Exception e)
    {
        Log.Warning($"Analytics: event '{name}' dropped, its values cannot be written: {e.Message}");
        return false;
    }
}
