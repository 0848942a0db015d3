/*
 * Decodes a recorded session, from its own file or from a zip entry, into tables that can be asked
 * by frame number, by name and by reading. Load settles what kind of file it has and passes the
 * bytes to Read, directly or through FromReport. Read unpacks them, and Parse walks the tagged
 * records once, in order, because names, times and input build on earlier records. Only Parse
 * calls the constructor, at the end record, so a half-read recording does not get out. WriteHeader
 * is the writing side of ReadHeader, and SessionRecorder calls it before it records anything else.
 */
using System.IO.Compression;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Platform;
using static Kivo.Engine.Hosting.Recording.RecordingFormat;

namespace Kivo.Engine.Hosting.Recording;

/// <summary>
/// A recording read back and checked whole before anything of it is used: its header, every
/// frame, the readings from outside by name and occurrence, the arrivals per frame, the state
/// checks and how it ended. Nothing in a file is run or trusted: lengths and counts are held to
/// limits, names are data, and the start files are handed to the game by name only.
/// </summary>
public sealed class SessionRecording
{
    /// <summary>The entry a problem report's zip keeps the recording in.</summary>
    public const string ReportEntryName = "session.kivorec";

    /// <summary>
    /// Entry 0 is an empty one put in by Parse, so a frame's number is its index and the first
    /// recorded frame is 1.
    /// </summary>
    private readonly List<RecordedFrame> frames;
    /// <summary>
    /// The name ids of the arrivals of all frames in one array, in file order; each frame holds its
    /// start and length in it.
    /// </summary>
    private readonly int[] arrivals;
    private readonly Dictionary<string, int> names;
    /// <summary>
    /// Keyed by name id and occurrence, not by frame: a reading is found by which one it is,
    /// whenever it was handed in.
    /// </summary>
    private readonly Dictionary<(int Name, int Occurrence), OutsidePayload> payloads;

    private SessionRecording(RecordingHeader header, List<RecordedFrame> frames, int[] arrivals, Dictionary<string, int> names,
        Dictionary<(int, int), OutsidePayload> payloads, List<StateCheck> checks, RecordingEnd end, string summary, int bytes)
    {
        Header = header;
        this.frames = frames;
        this.arrivals = arrivals;
        this.names = names;
        this.payloads = payloads;
        Checks = checks;
        End = end;
        Summary = summary;
        FileBytes = bytes;
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames recorded.</summary>
    public int FrameCount => frames.Count - 1;

    /// <summary>Real seconds the recorded frames took.</summary>
    public double Seconds => frames.Sum(f => f.RealDeltaTime);

    public IReadOnlyList<StateCheck> Checks { get; }

    public RecordingEnd End { get; }

    /// <summary>The summary line of the recorded run at its end (see <see cref="End"/>).</summary>
    public string Summary { get; }

    /// <summary>Size of the file read, compressed.</summary>
    public int FileBytes { get; }

    /// <summary>
    /// Valid from 0 to FrameCount; 0 is the entry before the first frame, with zero times and
    /// possibly some arrivals.
    /// </summary>
    internal RecordedFrame Frame(int number) => frames[number];

    /// <summary>
    /// With arrivals 2, 0, 2 and a frame whose FirstArrival is 1 and Arrivals 2, this gives 0, 2. A
    /// frame without arrivals gives an empty span.
    /// </summary>
    internal ReadOnlySpan<int> ArrivalsOf(in RecordedFrame frame) => arrivals.AsSpan(frame.FirstArrival, frame.Arrivals);

    /// <summary>
    /// Null means the recording does not declare this name, so it holds no reading or arrival under
    /// it.
    /// </summary>
    internal int? NameId(string what) => names.TryGetValue(what, out var id) ? id : null;

    internal int NameCount => names.Count;

    internal bool TryGetPayload(int name, int occurrence, out OutsidePayload payload) => payloads.TryGetValue((name, occurrence), out payload);

    /// <summary>
    /// Reads a recording file, or the recording inside a problem report's zip archive. Anything
    /// else — a missing or empty file, another kind of file, a zip without a recording, damage,
    /// a file cut short — is a <see cref="RecordingException"/> that says which.
    /// </summary>
    public static SessionRecording Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        // Told apart before opening: a named pipe would hold the reader until something writes to it.
        switch (FileKinds.Of(full))
        {
            case FileKind.Missing: throw new RecordingException($"there is no file '{full}'");
            case FileKind.Directory: throw new RecordingException($"'{full}' is a folder, not a recording");
            // An unknown kind is let through, so that opening the file decides; a failure there is
            // reported below.
            case FileKind.Regular or FileKind.Unknown: break;
            case var kind: throw new RecordingException($"'{full}' is {FileKinds.Describe(kind)}, not a recording");
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before ReadAll, which allocates the whole length at once.
            if (stream.Length > MaxFileBytes) throw new RecordingException($"'{full}' is {stream.Length / (1024 * 1024)} MiB, larger than any recording ({MaxFileBytes / (1024 * 1024)} MiB)");
            bytes = ReadAll(stream, (int)stream.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"'{full}' cannot be read: {e.Message}", e);
        }
        // Outside the try, so that only failures to get at the file are reported as "cannot be
        // read"; damage in the content has messages of its own.
        return IsZip(bytes) ? FromReport(bytes, full) : Read(bytes);
    }

    /// <summary>Reads a recording from its file's bytes.</summary>
    public static SessionRecording Read(ReadOnlySpan<byte> file)
    {
        var body = Unpack(file);
        try
        {
            return Parse(body, file.Length);
        }
        catch (Exception e) when (e is not RecordingException)
        {
            // Parse checks what it can name; whatever else malformed bytes make it throw becomes a
            // RecordingException here, with the cause kept inside. Its own RecordingExceptions
            // pass unchanged, so their messages are not wrapped twice.
            throw new RecordingException($"the recording is damaged: {e.Message}", e);
        }
    }

    /// <summary>
    /// The mark of a zip's first local file header. An archive without entries begins differently,
    /// so it is not taken for a report and goes to Read.
    /// </summary>
    private static bool IsZip(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[0] == (byte)'P' && bytes[1] == (byte)'K' && bytes[2] == 3 && bytes[3] == 4;

    private static SessionRecording FromReport(byte[] zip, string path)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
            var entry = archive.GetEntry(ReportEntryName)
                ?? throw new RecordingException($"the archive '{path}' holds no recording (no entry '{ReportEntryName}'; reports hold one from the window's sessions)");
            // This is the unpacked size the archive states. It sizes the buffer in ReadAll, so it
            // is held to the limit before anything is unpacked.
            if (entry.Length > MaxFileBytes) throw new RecordingException($"the recording in '{path}' is larger than any recording");
            using var stream = entry.Open();
            // Read sees only the entry's bytes, so FileBytes is then the size of the recording,
            // not of the archive around it.
            return Read(ReadAll(stream, (int)entry.Length));
        }
        catch (InvalidDataException e)
        {
            throw new RecordingException($"'{path}' is a damaged zip archive: {e.Message}", e);
        }
    }

    private static byte[] ReadAll(Stream stream, int length)
    {
        var bytes = new byte[length];
        var read = 0;
        // One Read call may give fewer bytes than asked for, so it is repeated until the length is
        // reached. If the stream ends early, the shorter array is returned and the decoding has to
        // judge it.
        while (read < length)
        {
            var n = stream.Read(bytes, read, length - read);
            if (n == 0) break;
            read += n;
        }
        return read == length ? bytes : bytes[..read];
    }

    private static SessionRecording Parse(byte[] body, int fileBytes)
    {
        var source = new ByteSource(body);
        // The AtEnd test comes first so that an empty body gets this message and no byte is read
        // past its end.
        if (source.AtEnd || source.Byte() != HeaderTag) throw new RecordingException("the recording is damaged: it does not begin with its header");
        var header = ReadHeader(ref source);
        // The empty entry makes numbering start at 1 and takes the arrivals that came before the
        // first frame. Counts below therefore use frames.Count - 1.
        var frames = new List<RecordedFrame> { default };
        var arrivals = new List<int>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var payloads = new Dictionary<(int, int), OutsidePayload>();
        var checks = new List<StateCheck>();
        // The reverse of names: the index is the id. Both grow together, so nameOf.Count is the
        // next id to be declared.
        var nameOf = new List<string>();
        float dt = 0f;
        double real = 0;
        long micros = 0;
        var pointer = Vector2.Zero;
        // The size that input decoding starts from is that of a new InputState, 1280 by 720, so
        // changing that default also changes how existing recordings are read.
        var screen = new InputState().ScreenSize;
        while (true)
        {
            if (source.AtEnd) throw new RecordingException($"the recording is cut short: it stops after frame {frames.Count - 1} without its end");
            var tag = source.Byte();
            // A frame's tag carries its flags in the remaining bits, so it is tested by bit before
            // the switch compares whole values. Tags of other records must keep clear of this bit.
            if ((tag & FrameTag) != 0)
            {
                var flags = (byte)(tag & ~FrameTag);
                if ((flags & ~(TimesChanged | TimesExact | InputChanged | Pauses | Resumes)) != 0 || (flags & (Pauses | Resumes)) == (Pauses | Resumes))
                    throw new RecordingException($"the recording is damaged: frame {frames.Count} has unknown flags");
                // Without this flag dt and real keep the previous frame's values, which is how a
                // run of equal frames leaves its times out.
                if ((flags & TimesChanged) != 0)
                {
                    if ((flags & TimesExact) != 0)
                    {
                        dt = source.Single();
                        real = source.Double();
                        // Written as !(dt >= 0) because each comparison with NaN is false: this
                        // form rejects NaN together with negative values, where dt < 0 would let
                        // it pass.
                        if (!(dt >= 0f) || !float.IsFinite(dt) || !(real >= 0) || !double.IsFinite(real))
                            throw new RecordingException($"the recording is damaged: frame {frames.Count} has an impossible length");
                    }
                    else
                    {
                        // The difference is from the last frame stored in microseconds; exact
                        // times leave micros alone, as the recorder leaves lastMicros. Stored
                        // 16667 then -1 gives 16667 and 16666, so real is 0.016666. The recorder
                        // uses this form only if the division gives back the very same double and
                        // float.
                        micros += source.Signed();
                        if (micros < 0 || micros > 3_600_000_000L) throw new RecordingException($"the recording is damaged: frame {frames.Count} has an impossible length");
                        real = micros / 1e6;
                        dt = (float)real;
                    }
                }
                // Null means that neither a pause nor a resume came with this frame.
                bool? paused = (flags & Pauses) != 0 ? true : (flags & Resumes) != 0 ? false : null;
                // Decoding updates pointer and screen for later frames, so frames cannot be
                // decoded singly or out of order. Null stands for unchanged input.
                var input = (flags & InputChanged) != 0 ? InputTape.Decode(ref source, ref pointer, ref screen) : null;
                // Arrival records follow their frame's record, so its slice starts at the present
                // end of arrivals and grows from there. A Check of -1 means no state check.
                frames.Add(new RecordedFrame(dt, real, paused, input, arrivals.Count, 0, -1));
                continue;
            }
            switch (tag)
            {
                case NameTag:
                {
                    var id = source.Count(MaxNames, "a name number");
                    var name = source.Text(MaxNameBytes, "a name");
                    // Ids must run 0, 1, 2 without gaps, as the recorder hands them out, because
                    // nameOf is indexed by them.
                    if (id != nameOf.Count || !names.TryAdd(name, id)) throw new RecordingException($"the recording is damaged: the name '{name}' is declared out of order or twice");
                    nameOf.Add(name);
                    break;
                }
                case ArrivalTag:
                {
                    var id = KnownName(ref source, nameOf);
                    arrivals.Add(id);
                    var last = frames[^1];
                    // The changed copy has to be stored back. Only the last frame can grow, which
                    // keeps each frame's arrivals together in one run.
                    frames[^1] = last with { Arrivals = last.Arrivals + 1 };
                    break;
                }
                case PayloadTag:
                {
                    var id = KnownName(ref source, nameOf);
                    var occurrence = source.Count(int.MaxValue, "an occurrence");
                    var kind = source.Byte();
                    if (kind > (byte)OutsidePayloadKind.Cancelled) throw new RecordingException($"the recording is damaged: a reading of '{nameOf[id]}' has an unknown kind");
                    var text = source.Text(MaxTextBytes, $"a reading of '{nameOf[id]}'");
                    // A second reading under the same key is refused, since a lookup could not
                    // tell which one was meant. Occurrence 0 is shown as reading 1.
                    if (!payloads.TryAdd((id, occurrence), new OutsidePayload((OutsidePayloadKind)kind, text)))
                        throw new RecordingException($"the recording is damaged: reading {occurrence + 1} of '{nameOf[id]}' is there twice");
                    break;
                }
                case StateTag:
                {
                    var second = source.Signed();
                    var count = source.Count(MaxStateFields, "a count of state figures");
                    var fields = new KeyValuePair<string, long>[count];
                    // Arguments are evaluated from left to right, so the name id is read before
                    // its value, in the order EndFrame writes them.
                    for (var i = 0; i < count; i++) fields[i] = new(nameOf[KnownName(ref source, nameOf)], source.Signed());
                    // Entry 0 cannot carry a check, and another frame carries at most one, because
                    // Check holds a single index into checks.
                    if (frames.Count == 1 || frames[^1].Check >= 0) throw new RecordingException("the recording is damaged: a state check stands outside a frame");
                    frames[^1] = frames[^1] with { Check = checks.Count };
                    checks.Add(new StateCheck(frames.Count - 1, second, fields));
                    break;
                }
                case EndTag:
                {
                    var count = source.Count(int.MaxValue, "a frame count");
                    var end = source.Byte();
                    if (end > (byte)RecordingEnd.Cut) throw new RecordingException("the recording is damaged: it ends in an unknown way");
                    var summary = source.Text(MaxTextBytes, "the summary line");
                    // The recorder's own frame count is compared with the frames found, so lost or
                    // added frame records do not go unnoticed.
                    if (count != frames.Count - 1) throw new RecordingException($"the recording is damaged: it says {count} frames but holds {frames.Count - 1}");
                    if (!source.AtEnd) throw new RecordingException("the recording is damaged: records follow its end");
                    return new SessionRecording(header, frames, arrivals.ToArray(), names, payloads, checks, (RecordingEnd)end, summary, fileBytes);
                }
                default:
                    throw new RecordingException($"the recording is damaged: an unknown record (tag {tag}) at byte {source.Position - 1}");
            }
        }
    }

    private static int KnownName(ref ByteSource source, List<string> nameOf)
    {
        var id = source.Count(MaxNames, "a name number");
        if (id >= nameOf.Count) throw new RecordingException($"the recording is damaged: name number {id} is used before it is declared");
        return id;
    }

    /// <summary>
    /// Fields have no tags and are known only by their order, so a change here needs the same
    /// change in WriteHeader. Parse has already consumed the header's tag.
    /// </summary>
    private static RecordingHeader ReadHeader(ref ByteSource source)
    {
        var version = source.Text(MaxNameBytes, "the version");
        var commit = source.Text(MaxNameBytes, "the commit");
        var seed = source.Signed();
        // The seed is read as a long, so its range is checked before the cast below could cut it
        // down to another seed.
        if (seed is < int.MinValue or > int.MaxValue) throw new RecordingException("the recording is damaged: its seed is out of range");
        var launch = source.Byte();
        var ticks = source.Signed();
        var offset = source.Signed();
        // The DateTime constructor throws outside these ticks. For an offset of long.MinValue
        // Math.Abs itself throws, and Read reports that as damage.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || Math.Abs(offset) > TimeSpan.TicksPerDay)
            throw new RecordingException("the recording is damaged: its start time is out of range");
        var culture = source.Text(MaxNameBytes, "the culture");
        var count = source.Count(MaxStartFiles, "a count of start files");
        var files = new RecordedFile[count];
        for (var i = 0; i < count; i++)
        {
            var name = source.Text(MaxNameBytes, "a start file's name");
            files[i] = new RecordedFile(name, source.Bytes(MaxStartFileBytes, $"the start file '{name}'"));
        }
        // Only ticks are stored, so the time is marked as UTC again here; WriteHeader must be
        // given a start time already in UTC.
        return new RecordingHeader
        {
            GameVersion = version,
            Commit = commit,
            Seed = (int)seed,
            Demo = (launch & 1) != 0,
            Headless = (launch & 2) != 0,
            StartUtc = new DateTime(ticks, DateTimeKind.Utc),
            LocalOffset = TimeSpan.FromTicks(offset),
            Culture = culture,
            Files = files,
        };
    }

    internal static void WriteHeader(ByteSink sink, RecordingHeader header)
    {
        sink.Byte(HeaderTag);
        sink.Text(header.GameVersion);
        sink.Text(header.Commit);
        sink.Signed(header.Seed);
        // Bit 0 is Demo and bit 1 Headless, so a headless demo run writes 3.
        sink.Byte((byte)((header.Demo ? 1 : 0) | (header.Headless ? 2 : 0)));
        sink.Signed(header.StartUtc.Ticks);
        sink.Signed(header.LocalOffset.Ticks);
        sink.Text(header.Culture);
        sink.Unsigned((ulong)header.Files.Count);
        foreach (var file in header.Files)
        {
            sink.Text(file.Name);
            sink.Bytes(file.Content);
        }
    }
}
