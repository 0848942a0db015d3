using System.Buffers;
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Platform;

namespace Kivo;

/// <summary>
/// Appends analytics events as JSON lines (time in UTC, name, value to sum, parameters) to one
/// file, creating its folder; safe to call from several threads. The file stays open and every
/// line is handed to the operating system as soon as it is written, so a crash of the game loses
/// at most the event being written. Lines are whole or absent: a write that fails part-way (a
/// full disk) is cut back to the last whole line, and a file found ending in a partial line
/// (a crash mid-write) is cut back when it is opened. A file that would grow past
/// <see cref="MaxBytes"/> is rotated: it becomes "&lt;name&gt;.1", the previous ".1" becomes ".2"
/// and the oldest goes. A failing write drops its event, counted in <see cref="Dropped"/>, with
/// one warning per reason and one line when writing works again: analytics must never break the
/// game. Anything but a regular file at the path (a named pipe would block the game) is refused
/// unopened. Lines are built in a reused buffer, so a steady stream of events allocates nothing.
/// </summary>
public sealed class AnalyticsLogFile : IDisposable
{
    private readonly object gate = new();
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private readonly Func<string, Stream> open;
    private Stream? stream;
    // Bytes of whole lines in the open file: where a failed write is cut back to.
    private long written;
    private string? problem;
    private int dropped;

    /// <summary>Size a file may reach before it is rotated.</summary>
    public const long DEFAULT_MAX_BYTES = 4L * 1024 * 1024;

    public AnalyticsLogFile(string path)
        : this(path, null)
    {
    }

    /// <summary>With <paramref name="open"/> standing in for opening the file (tests put a failing disk there).</summary>
    internal AnalyticsLogFile(string path, Func<string, Stream>? open)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("An analytics log needs a file path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        writer = new Utf8JsonWriter(line);
        this.open = open ?? OpenFile;
    }

    public string Path { get; }

    /// <summary>Size past which the file is rotated; at least one line always goes into a fresh file.</summary>
    public long MaxBytes { get; init; } = DEFAULT_MAX_BYTES;

    /// <summary>Events that could not be written (their values, or the file, failed).</summary>
    public int Dropped => Volatile.Read(ref dropped);

    /// <summary>The rotated file <paramref name="generation"/> (1 the newer, 2 the older) of <paramref name="path"/>.</summary>
    public static string RotatedPath(string path, int generation) => path + "." + generation.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
            // The run's wall clock: its start plus the real time the host reported, so a headless
            // run that races through game time is stamped as the session it simulated, and a
            // replay writes the times of its recording.
            writer.WriteString("time", Outside.CurrentUtcNow);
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
            if (written > 0 && written + line.WrittenCount > MaxBytes)
            {
                Rotate();
                file = stream = Open();
            }
            file.Write(line.WrittenSpan);
            file.Flush();
            written += line.WrittenCount;
            Recovered();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CutBack();
            return Dropping(name, FileProblem.Describe(e));
        }
    }

    private Stream Open()
    {
        // A named pipe would hold the game until something reads it; a device is no log.
        PlatformServices.Files.RequireRegularOrMissing(Path);
        // Also after Dispose: a late event of a finished run still lands in its file.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var file = open(Path);
        try
        {
            written = WholeLinesLength(file);
            if (written != file.Length) file.SetLength(written);
            file.Seek(written, SeekOrigin.Begin);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // No buffer of our own: each line goes to the operating system in one write. Not opened for
    // appending, so a line that failed part-way can be cut off again.
    private static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    // The length up to and with the last line end: what a crash mid-line left after it is cut.
    private static long WholeLinesLength(Stream file)
    {
        var end = file.Length;
        if (end == 0) return 0;
        Span<byte> chunk = stackalloc byte[4096];
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var part = chunk[..(int)(end - start)];
            file.Seek(start, SeekOrigin.Begin);
            file.ReadExactly(part);
            var last = part.LastIndexOf((byte)'\n');
            if (last >= 0) return start + last + 1;
            end = start;
        }
        return 0;
    }

    // The file becomes ".1", the previous ".1" becomes ".2", the oldest goes.
    private void Rotate()
    {
        stream?.Dispose();
        stream = null;
        written = 0;
        var files = PlatformServices.Files;
        var newer = RotatedPath(Path, 1);
        var older = RotatedPath(Path, 2);
        if (files.FileExists(older)) files.Delete(older);
        if (files.FileExists(newer)) files.Move(newer, older, overwrite: true);
        files.Move(Path, newer, overwrite: false);
    }

    // A write that failed part-way leaves the start of its line: cut the file back to the last
    // whole line; if even that fails, the next open does it.
    private void CutBack()
    {
        if (stream is null) return;
        try
        {
            stream.SetLength(written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Left to the next open, which cuts back to the last line end.
        }
        finally
        {
            stream.Dispose();
            stream = null;
        }
    }

    // One warning per reason, not per event: a full disk would otherwise fill the log too.
    private bool Dropping(string name, string reason)
    {
        Interlocked.Increment(ref dropped);
        if (reason == problem) return false;
        problem = reason;
        Log.Warning($"Analytics: events are not written to '{Path}' ({reason}); event '{name}' and later ones are dropped until writing works again");
        return false;
    }

    private void Recovered()
    {
        if (problem is null) return;
        problem = null;
        Log.Info($"Analytics: '{Path}' is written again ({Dropped} events dropped so far)");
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
        Interlocked.Increment(ref dropped);
        Log.Warning($"Analytics: event '{name}' dropped, its values cannot be written: {e.Message}");
        return false;
    }
}
