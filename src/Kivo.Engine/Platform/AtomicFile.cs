using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// Replaces a file as a whole or not at all: the new content goes to a temporary file in the same
/// folder, is flushed to the disk, and is then renamed over the target. A crash at any moment
/// leaves either the old file or the new one, never a truncated mix. A symbolic link is written
/// through to its target; a named pipe or device in the file's place is refused. Goes through
/// <see cref="PlatformServices.Files"/>.
/// </summary>
public static class AtomicFile
{
    // Per host (see HostScope), so a test's fault stands in for its own writes only.
    private static readonly HostLocal<Action<string, string>?> beforeReplace = new(static () => null);

    /// <summary>
    /// Runs after the temporary file is flushed and before it replaces the target, with the
    /// temporary and target paths. A throw here aborts the write and keeps the old file, which is
    /// how tests stand in for a crash in that window.
    /// </summary>
    public static Action<string, string>? BeforeReplace
    {
        get => beforeReplace.Value;
        set => beforeReplace.Value = value;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var files = PlatformServices.Files;
        var full = Target(files, path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' has no folder", nameof(path));
        // Renaming onto a folder fails with an obscure message; say what is wrong instead. A pipe
        // or a device is not ours to replace either.
        if (files.DirectoryExists(full)) throw new IOException($"'{full}' is a folder, not a file");
        files.RequireRegularOrMissing(full);
        files.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            files.WriteNew(temp, bytes);
            beforeReplace.Value?.Invoke(temp, full);
            files.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(files, temp);
            throw;
        }
    }

    // A link is written through: the new file replaces the link's final target, in the target's
    // own folder (a rename cannot cross disks), and the link keeps pointing at it.
    private static string Target(IFileSystem files, string path) => Path.GetFullPath(files.FinalPath(Path.GetFullPath(path)));

    /// <summary>
    /// Removes temporary files a killed process left beside <paramref name="path"/>: those of a
    /// process that is no longer running at once, others once older than
    /// <paramref name="olderThan"/> (so a write in progress elsewhere is left alone). Returns how many.
    /// </summary>
    public static int RemoveLeftovers(string path, TimeSpan olderThan)
    {
        var files = PlatformServices.Files;
        var full = Target(files, path);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !files.DirectoryExists(folder)) return 0;
        var removed = 0;
        var cutoff = DateTime.UtcNow - olderThan;
        var prefix = $".{Path.GetFileName(full)}.";
        foreach (var temp in files.EnumerateFiles(folder, prefix + "*.tmp").ToList())
        {
            var writerGone = WriterOf(Path.GetFileName(temp), prefix) is { } pid && !IsRunning(pid);
            if (!writerGone && files.GetLastWriteTimeUtc(temp) > cutoff) continue;
            if (TryDelete(files, temp)) removed++;
        }
        return removed;
    }

    /// <summary>
    /// Moves an unreadable file out of the way as "&lt;name&gt;.corrupt-&lt;UTC time&gt;" so a fresh
    /// file can take its place without destroying the only copy. Returns the new path.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var files = PlatformServices.Files;
        var aside = AsideName(files, path, utcNow);
        files.Move(path, aside, overwrite: false);
        return aside;
    }

    /// <summary>Like <see cref="SetAside"/>, but copies: the file stays where it is until something better replaces it.</summary>
    public static string CopyAside(string path, DateTime utcNow)
    {
        var files = PlatformServices.Files;
        var aside = AsideName(files, path, utcNow);
        files.Copy(path, aside);
        return aside;
    }

    private static string AsideName(IFileSystem files, string path, DateTime utcNow)
    {
        var aside = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 2; files.FileExists(aside); n++) aside = $"{path}.corrupt-{utcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        return aside;
    }

    // ".<name>.<pid>.<guid>.tmp" → pid
    private static int? WriterOf(string tempName, string prefix)
    {
        var rest = tempName.AsSpan(prefix.Length);
        var dot = rest.IndexOf('.');
        return dot > 0 && int.TryParse(rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(IFileSystem files, string temp)
    {
        try
        {
            if (!files.FileExists(temp)) return false;
            files.Delete(temp);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file '{temp}': {e.Message}");
            return false;
        }
    }
}
