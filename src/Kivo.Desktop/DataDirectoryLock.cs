using System.Globalization;
using Kivo.Engine.Platform;

namespace Kivo.Desktop;

/// <summary>
/// Holds a data directory for one running copy of the game, so two copies never write over each
/// other's save. The hold is an exclusive lock on "kivo.lock" kept open for the whole run (the
/// system drops it when the process ends, however it ends); "kivo.pid" says which process holds
/// it, for the message a second copy prints.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string LockFileName = "kivo.lock";
    public const string OwnerFileName = "kivo.pid";

    // The Unix error number .NET keeps for a lock held elsewhere, and the Windows sharing violation.
    private const int EWOULDBLOCK = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>What trying to hold a directory gave: the hold, or why not.</summary>
    public sealed record Attempt(DataDirectoryLock? Lock, int? HolderPid, string? NotWritable)
    {
        public bool HeldElsewhere => Lock is null && NotWritable is null;
    }

    public static Attempt TryAcquire(string directory)
    {
        var path = Path.Combine(directory, LockFileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is EWOULDBLOCK or SharingViolation || e.Message.Contains("being used by another process", StringComparison.Ordinal))
        {
            return new Attempt(null, ReadHolder(directory), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, null, FileProblem.Describe(e));
        }
        try
        {
            // Through a new file and a rename, which also proves the directory takes new files
            // (saves are written the same way), not only that the lock file could be opened.
            var owner = Path.Combine(directory, OwnerFileName);
            var temp = owner + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            File.WriteAllText(temp, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            File.Move(temp, owner, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            return new Attempt(null, null, FileProblem.Describe(e));
        }
        return new Attempt(new DataDirectoryLock(stream), null, null);
    }

    private static int? ReadHolder(string directory)
    {
        try
        {
            // Through the platform's files: a pipe or device put there is refused unopened, and
            // no process id needs more than a few bytes.
            var text = PlatformServices.Files.ReadAllText(Path.Combine(directory, OwnerFileName), 64).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileTooLargeException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
