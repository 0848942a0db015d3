using System.Globalization;

namespace Kivo.Engine.Core;

/// <summary>
/// The last <see cref="Capacity"/> messages written to the <see cref="Log"/>, whatever sinks are
/// registered, with the UTC time each was written: what a problem report attaches. Any thread.
/// </summary>
public static class LogHistory
{
    public const int Capacity = 500;

    private static readonly object Gate = new();
    private static readonly (DateTime Time, LogEntry Entry)[] Ring = new (DateTime, LogEntry)[Capacity];
    private static int next;
    private static int count;

    internal static void Add(in LogEntry entry)
    {
        var time = DateTime.UtcNow;
        lock (Gate)
        {
            Ring[next] = (time, entry);
            next = (next + 1) % Capacity;
            if (count < Capacity) count++;
        }
    }

    /// <summary>Up to <paramref name="max"/> of the latest lines, oldest first: "2025-01-31T12:00:00.123Z [warning] text".</summary>
    public static IReadOnlyList<string> Lines(int max = Capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        lock (Gate)
        {
            var n = Math.Min(max, count);
            var lines = new string[n];
            for (var i = 0; i < n; i++)
            {
                var (time, entry) = Ring[(next - n + i + Capacity) % Capacity];
                lines[i] = time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Log.Format(entry);
            }
            return lines;
        }
    }

    /// <summary>Forgets every line (tests that count what a run wrote).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Array.Clear(Ring);
            next = 0;
            count = 0;
        }
    }
}
