namespace Kivo.Insights.Reading;

/// <summary>
/// Reads a sink's files, oldest first, into one list of events in the order they were written.
/// Lines are split in a reused buffer and parsed in place; what cannot be used goes to the
/// problem log with its file and line. An event whose time is bad takes the time of the event
/// before it, so it keeps its place.
/// </summary>
internal sealed class SinkReader(NameTable names, ProblemLog problems, Action<long>? bytesRead = null)
{
    private readonly EventLineParser parser = new(names);
    private const int ChunkSize = 1 << 20;
    private const int DetailLength = 120;

    private byte[] buffer = new byte[ChunkSize];

    /// <summary>Appends the events of <paramref name="file"/> (registered as <paramref name="fileIndex"/>) to <paramref name="events"/>.</summary>
    public void Read(SourceFile file, int fileIndex, List<SinkEvent> events)
    {
        using var stream = new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
        file.Bytes = stream.Length;
        // Lines of the game's events are some 60 to 150 bytes: room for them at once (within
        // reason: a huge file of something else must not reserve gigabytes).
        events.EnsureCapacity(events.Count + (int)Math.Min(1 << 22, file.Bytes / 60));
        var lastTicks = events.Count > 0 ? events[^1].Ticks : 0;
        var filled = 0;
        var lineNumber = 0;
        while (true)
        {
            if (filled == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            var end = filled + n;
            var start = 0;
            while (true)
            {
                var newline = Array.IndexOf(buffer, (byte)'\n', start, end - start);
                if (newline < 0) break;
                Line(file, fileIndex, ++lineNumber, buffer.AsSpan(start, newline - start), events, ref lastTicks);
                start = newline + 1;
            }
            bytesRead?.Invoke(n);
            if (n == 0)
            {
                // The last line has no line end: usually a write cut off by a crash.
                if (start < end) Line(file, fileIndex, ++lineNumber, buffer.AsSpan(start, end - start), events, ref lastTicks);
                break;
            }
            filled = end - start;
            Buffer.BlockCopy(buffer, start, buffer, 0, filled);
        }
        file.Lines = lineNumber;
    }

    private void Line(SourceFile file, int fileIndex, int number, ReadOnlySpan<byte> line, List<SinkEvent> events, ref long lastTicks)
    {
        if (line.Length > 0 && line[^1] == (byte)'\r') line = line[..^1];
        if (line.IsEmpty || line.IndexOfAnyExcept((byte)' ', (byte)'\t') < 0) return;
        var parsed = parser.Parse(line);
        if (parsed.Problem is { } kind)
        {
            file.Problems++;
            problems.Add(new LineProblem(file.Path, number, kind, Describe(parsed.Detail!, line)));
        }
        if (parsed.Name is null) return;
        var ticks = parsed.Ticks != 0 ? parsed.Ticks : lastTicks;
        lastTicks = ticks;
        events.Add(new SinkEvent(ticks, parsed.Name, parsed.Parameters, fileIndex, number));
        file.Events++;
    }

    private static string Describe(string detail, ReadOnlySpan<byte> line)
    {
        var text = System.Text.Encoding.UTF8.GetString(line.Length > DetailLength ? line[..DetailLength] : line);
        return $"{detail}: {text}{(line.Length > DetailLength ? "…" : "")}";
    }
}
