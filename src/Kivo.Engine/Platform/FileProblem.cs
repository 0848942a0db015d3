namespace Kivo.Engine.Platform;

/// <summary>Short plain words for why a file could not be read or written, for players and logs.</summary>
public static class FileProblem
{
    // Unix error numbers that .NET keeps as the HResult of the IOException it raises.
    private const int EIO = 5;
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT = 122;

    /// <summary>"no space left on the disk", "permission denied", …; else the exception's own message (no full stop, so it can sit inside a sentence).</summary>
    public static string Describe(Exception e) => (e switch
    {
        FileTooLargeException or NotARegularFileException => e.Message,
        UnauthorizedAccessException => "permission denied",
        IOException when Is(e, ENOSPC, "No space left") || Is(e, EDQUOT, "Disk quota exceeded") => "no space left on the disk",
        IOException when Is(e, EROFS, "Read-only file system") => "the disk is read-only",
        IOException when Is(e, EIO, "Input/output error") => "input/output error",
        _ => e.Message,
    }).TrimEnd('.', ' ');

    /// <summary>Whether the failure is one of reading or writing the file, as opposed to its content.</summary>
    public static bool IsAccessFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private static bool Is(Exception e, int errno, string text) =>
        e.HResult == errno || e.Message.Contains(text, StringComparison.OrdinalIgnoreCase);
}
