using System.Globalization;

namespace Kivo.Engine.Core;

/// <summary>
/// The last <see cref="Capacity"/> messages written to the <see cref="Log"/>, whatever sinks are
/// registered, with the UTC time each was written: what a problem report attaches. Kept per host
/// (see <see cref="HostScope"/>); any thread.
/// </summary>
public static class LogHistory
{
    public const int Capacity = 500;

    private static readonly HostLocal<History> PerHost = new(static () => new History());

    private sealed class History
    {
        public readonly (DateTime Time, LogEntry Entry)[] Ring = new (DateTime, LogEntry)[Capacity];
        public int Next;
        public int Count;
    }

    internal static void Add(in LogEntry entry)
    {
        var time = DateTime.UtcNow;
        var h = PerHost.Value;
        lock (h)
        {
            h.Ring[h.Next] = (time, entry);
            h.Next = (h.Next + 1) % Capacity;
            if (h.Count < Capacity) h.Count++;
        }
    }

    /// <summary>Up to <paramref name="max"/> of the latest lines, oldest first: "2025-01-31T12:00:00.123Z [warning] text".</summary>
    public static IReadOnlyList<string> Lines(int max = Capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        var h = PerHost.Value;
        lock (h)
        {
            var n = Math.Min(max, h.Count);
            var lines = new string[n];
            for (var i = 0; i < n; i++)
            {
                var (time, entry) = h.Ring[(h.Next - n + i + Capacity) % Capacity];
                lines[i] = time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Log.Format(entry);
            }
            return lines;
        }
    }

    /// <summary>Forgets every line (tests that count what a run wrote).</summary>
    public static void Clear()
    {
        var h = PerHost.Value;
        lock (h)
        {
            Array.Clear(h.Ring);
            h.Next = 0;
            h.Count = 0;
        }
    }
}
