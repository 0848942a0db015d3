using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Kivo;

/// <summary>
/// Writes a report as one zip archive, "report-&lt;UTC time&gt;.zip": "report.json" (time, version,
/// system, summary, settings and the keys left out), "log.txt" (the log lines) and
/// "screenshot.png" (or, without one, "screenshot-missing.txt" saying why). The archive appears
/// whole or not at all: it is written beside its final name and then renamed; an existing report
/// of the same second is never replaced. "session.kivorec" holds the session's recording up to
/// the report (replay it with --replay on the zip), or "session-missing.txt" says why there is none.
/// </summary>
public static class UserReportArchive
{
    public const string ReportEntry = "report.json";
    public const string LogEntry = "log.txt";
    public const string ScreenshotEntry = "screenshot.png";
    public const string NoScreenshotEntry = "screenshot-missing.txt";
    public const string RecordingEntry = Kivo.Engine.Hosting.Recording.SessionRecording.ReportEntryName;
    public const string NoRecordingEntry = "session-missing.txt";

    /// <summary>
    /// The first attempt has no suffix and the second ends in "Z-2.zip". ToUniversalTime takes a
    /// time of unspecified kind as local, so pass one marked as UTC.
    /// </summary>
    public static string FileName(DateTime utc, int attempt = 1) =>
        "report-" + utc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)
                  + (attempt > 1 ? "-" + attempt.ToString(CultureInfo.InvariantCulture) : "") + ".zip";

    /// <summary>Writes the archive into <paramref name="directory"/> (created if needed) and returns its full path.</summary>
    public static string Write(UserReport report, string directory)
    {
        ArgumentNullException.ThrowIfNull(report);
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, "." + Guid.NewGuid().ToString("N") + ".zip.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                using (var zip = new ZipArchive(file, ZipArchiveMode.Create, leaveOpen: true))
                {
                    Add(zip, ReportEntry, Describe(report));
                    Add(zip, LogEntry, string.Join('\n', report.LogLines) + "\n");
                    if (report.Screenshot is { } png) Add(zip, ScreenshotEntry, png, CompressionLevel.NoCompression);
                    else Add(zip, NoScreenshotEntry, (report.ScreenshotProblem ?? "no screenshot was taken") + "\n");
                    AddRecording(zip, report);
                }
                file.Flush(flushToDisk: true);
            }
            for (var attempt = 1; ; attempt++)
            {
                var target = Path.Combine(directory, FileName(report.CreatedUtc, attempt));
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(temporary, target, overwrite: false);
                    return Path.GetFullPath(target);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Another report took the name first; try the next one.
                }
            }
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    private static string Describe(UserReport report)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("created_utc", report.CreatedUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("game_version", report.GameVersion);
            json.WriteString("commit", report.Commit);
            json.WriteString("os", report.OperatingSystem);
            json.WriteString("runtime", report.Runtime);
            json.WriteString("summary", report.Summary);
            json.WriteStartObject("settings");
            foreach (var (key, value) in report.Settings)
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteStartArray("settings_left_out");
            foreach (var key in report.SettingsLeftOut) json.WriteStringValue(key);
            json.WriteEndArray();
            json.WriteString("screenshot", report.Screenshot is null ? NoScreenshotEntry : ScreenshotEntry);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // The recording is compressed already; a run that was not recorded says so instead.
    private static void AddRecording(ZipArchive zip, UserReport report)
    {
        byte[] recording;
        try
        {
            recording = report.Recording?.Invoke() ?? throw new InvalidOperationException("this run was not recorded (only the window keeps a recording, or a run started with --record)");
        }
        catch (Exception e)
        {
            Add(zip, NoRecordingEntry, $"no session recording: {e.Message}\n");
            return;
        }
        Add(zip, RecordingEntry, recording, CompressionLevel.NoCompression);
    }

    private static void Add(ZipArchive zip, string name, string text) => Add(zip, name, Encoding.UTF8.GetBytes(text), CompressionLevel.Optimal);

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // In Create mode a zip allows one open entry at a time, so this stream must be closed
        // before the next Add.
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
