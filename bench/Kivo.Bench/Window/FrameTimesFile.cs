using System.Globalization;

namespace Kivo.Bench.Window;

/// <summary>
/// A run's frame-times file as the desktop program writes it (<c>--frame-times</c>): one line per
/// frame and the log's messages between them, turned into the player's figures.
/// </summary>
internal sealed class FrameTimesFile
{
    /// <summary>A frame over this is a spike a player sees as a stutter.</summary>
    public const double SpikeMs = 25;

    public const string NextLevelMark = "Next level:";
    public const string LevelBeginsMark = "begins:";

    public readonly record struct Frame(int Index, double StartMs, double Ms, double WorldMs, long Bytes, int Gen0, int Gen1, int Gen2, double DrawMs, double SwapMs);

    public readonly record struct Message(int Frame, double AtMs, string Text);

    public List<Frame> Frames { get; } = [];

    public List<Message> Messages { get; } = [];

    public static FrameTimesFile Read(string path)
    {
        var file = new FrameTimesFile();
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("f ", StringComparison.Ordinal))
            {
                var p = line.Split(' ');
                if (p.Length < 11) throw new InvalidDataException($"{path}: a frame line with {p.Length} fields: '{line}'");
                file.Frames.Add(new Frame(Int(p[1]), Num(p[2]), Num(p[3]), Num(p[4]), long.Parse(p[5], CultureInfo.InvariantCulture), Int(p[6]), Int(p[7]), Int(p[8]), Num(p[9]), Num(p[10])));
            }
            else if (line.StartsWith("log ", StringComparison.Ordinal))
            {
                var p = line.Split(' ', 4);
                if (p.Length < 4) throw new InvalidDataException($"{path}: a log line with {p.Length} fields: '{line}'");
                file.Messages.Add(new Message(Int(p[1]), Num(p[2]), p[3]));
            }
        }
        return file;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static double Num(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The frames that began <paramref name="seconds"/> or more after the first (and the messages), for leaving a start out.</summary>
    public FrameTimesFile Since(double seconds)
    {
        var file = new FrameTimesFile();
        if (Frames.Count == 0) return file;
        var from = Frames[0].StartMs + seconds * 1000;
        file.Frames.AddRange(Frames.Where(f => f.StartMs >= from && f.Index > 0));
        file.Messages.AddRange(Messages);
        return file;
    }

    /// <summary>Every frame but the first (the window opening and the boot stage).</summary>
    public IEnumerable<Frame> AfterFirst => Frames.Where(f => f.Index > 0);

    public double Seconds => Frames.Count == 0 ? 0 : (Frames[^1].StartMs + Frames[^1].Ms - Frames[0].StartMs) / 1000.0;

    public double MeanFps
    {
        get
        {
            var ms = AfterFirst.Sum(f => f.Ms);
            return ms <= 0 ? 0 : AfterFirst.Count() * 1000.0 / ms;
        }
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the frames after the first stay within.</summary>
    public double Percentile(double fraction) => PercentileOf(AfterFirst.Select(f => f.Ms), fraction);

    public static double PercentileOf(IEnumerable<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(sorted.Length * fraction) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public IReadOnlyList<Frame> Spikes => AfterFirst.Where(f => f.Ms > SpikeMs).ToList();

    public double SpikesPerMinute => Seconds <= 0 ? 0 : Spikes.Count / (Seconds / 60.0);

    /// <summary>The longest frame in the first minute, the first frame left out.</summary>
    public double FirstMinuteMaxMs
    {
        get
        {
            var start = Frames.Count == 0 ? 0 : Frames[0].StartMs;
            return AfterFirst.Where(f => f.StartMs - start < 60_000).Select(f => f.Ms).DefaultIfEmpty(0).Max();
        }
    }

    /// <summary>
    /// Each level change: from the moment the next level was asked for to the end of the first
    /// frame of its battle (the frame that logged its start).
    /// </summary>
    public IReadOnlyList<double> LevelLoadsMs
    {
        get
        {
            var loads = new List<double>();
            var byIndex = Frames.ToDictionary(f => f.Index);
            for (var i = 0; i < Messages.Count; i++)
            {
                if (!Messages[i].Text.Contains(NextLevelMark, StringComparison.Ordinal)) continue;
                var begins = Messages.Skip(i + 1).FirstOrDefault(m => m.Text.Contains(LevelBeginsMark, StringComparison.Ordinal));
                if (begins.Text is null || !byIndex.TryGetValue(begins.Frame, out var first)) continue;
                loads.Add(first.StartMs + first.Ms - Messages[i].AtMs);
            }
            return loads;
        }
    }

    /// <summary>Managed bytes the main thread allocated in the median frame (a steady frame).</summary>
    public double MedianBytes => PercentileOf(AfterFirst.Select(f => (double)f.Bytes), 0.5);

    public double MeanBytes => AfterFirst.Select(f => (double)f.Bytes).DefaultIfEmpty(0).Average();

    /// <summary>Share of the frames after the first that allocated nothing.</summary>
    public double ShareWithoutGarbage => Frames.Count <= 1 ? 0 : AfterFirst.Count(f => f.Bytes == 0) / (double)AfterFirst.Count();

    public (int Gen0, int Gen1, int Gen2) Collections
    {
        get
        {
            if (Frames.Count == 0) return (0, 0, 0);
            var (a, b) = (Frames[0], Frames[^1]);
            return (b.Gen0 - a.Gen0, b.Gen1 - a.Gen1, b.Gen2 - a.Gen2);
        }
    }

    /// <summary>The latest message logged at or before a frame (what was going on), or "".</summary>
    public string ContextOf(int frame)
    {
        var last = "";
        foreach (var m in Messages)
        {
            if (m.Frame > frame) break;
            if (m.Frame >= frame - 2) last = m.Text;
        }
        return last;
    }
}
