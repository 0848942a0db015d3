using System.Text;

namespace Kivo.Engine.Platform;

/// <summary>
/// Replaces a file as a whole or not at all: the new content goes to a temporary file in the same
/// folder, is flushed to the disk, and is then renamed over the target. A crash at any moment
/// leaves either the old file or the new one, never a truncated mix.
/// </summary>
public static class AtomicFile
{
    private static Action<string, string>? beforeReplace;

    static AtomicFile() => Hosting.StaticState.Register(() => beforeReplace = null);

    /// <summary>
    /// Runs after the temporary file is flushed and before it replaces the target, with the
    /// temporary and target paths. A throw here aborts the write and keeps the old file, which is
    /// how tests stand in for a crash in that window.
    /// </summary>
    public static Action<string, string>? BeforeReplace
    {
        get => beforeReplace;
        set => beforeReplace = value;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder", nameof(path));
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp, full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes temporary files a killed process left beside <paramref name="path"/> (older than
    /// <paramref name="olderThan"/>, so a write in progress elsewhere is left alone). Returns how many.
    /// </summary>
    public static int RemoveLeftovers(string path, TimeSpan olderThan)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return 0;
        var removed = 0;
        var cutoff = DateTime.UtcNow - olderThan;
        foreach (var temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(full)}.*.tmp"))
        {
            if (File.GetLastWriteTimeUtc(temp) > cutoff) continue;
            TryDelete(temp);
            if (!File.Exists(temp)) removed++;
        }
        return removed;
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file '{temp}': {e.Message}");
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" so a fresh
    /// file can take its place without destroying the only copy. Returns the new path.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var aside = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        File.Move(path, aside);
        return aside;
    }
}
