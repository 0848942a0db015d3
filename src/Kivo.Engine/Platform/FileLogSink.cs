using System.Globalization;
using System.Text;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// Keeps every message of a run in a log file, one line each with its UTC time, written as it
/// comes (so a run that ends badly still leaves it). The previous run's file is kept beside it
/// as "&lt;name&gt;.1"; a file that grows past <see cref="MaxBytes"/> is moved there too and a new
/// one begun, so a long run cannot fill the disk. Safe to write from any thread. A file that
/// cannot be opened or written is said once on standard error and the run goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private StreamWriter? writer;
    private long written;
    private bool failed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024L);
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        lock (gate) Open(keepPrevious: true);
    }

    /// <summary>How big the file grows before it is moved aside and a new one begun.</summary>
    public long MaxBytes { get; }

    public string FilePath => path;

    /// <summary>The older file kept beside this one.</summary>
    public string PreviousPath => path + ".1";

    public void Write(in LogEntry entry)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Log.Format(entry)}");
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                if (written > MaxBytes) Open(keepPrevious: true);
                writer?.WriteLine(line);
                written += Encoding.UTF8.GetByteCount(line) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private void Open(bool keepPrevious)
    {
        writer?.Dispose();
        writer = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (keepPrevious && File.Exists(path)) File.Move(path, PreviousPath, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            written = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    // Said on the console, not through the log: the log is what failed.
    private void Fail(Exception e)
    {
        writer?.Dispose();
        writer = null;
        if (failed) return;
        failed = true;
        Console.Error.WriteLine($"[warning] The log file '{path}' cannot be written ({FileProblem.Describe(e)}); the run goes on without it");
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
