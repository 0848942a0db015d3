namespace Kivo.Engine.Platform;

/// <summary>
/// The file operations that saved data goes through (<see cref="PlatformServices.Files"/>), kept
/// small so a test can stand in a disk that is full, refuses access or fails to read.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    bool DirectoryExists(string path);

    /// <summary>What the path names, following links, without opening it (a pipe must not be opened just to look).</summary>
    FileKind KindOf(string path) => FileKinds.Of(path);

    /// <summary>
    /// The path a chain of symbolic links at <paramref name="path"/> ends at (which need not exist
    /// yet), or <paramref name="path"/> itself when it is no link.
    /// </summary>
    string FinalPath(string path)
    {
        var info = new FileInfo(path);
        // Not a link, or nothing there at all.
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    void CreateDirectory(string path);

    /// <summary>
    /// The whole file, if it holds at most <paramref name="maxBytes"/>; a longer one raises
    /// <see cref="FileTooLargeException"/> without being read, and anything but a regular file
    /// (a pipe, a device, a folder) <see cref="NotARegularFileException"/> without being opened.
    /// </summary>
    byte[] ReadAllBytes(string path, long maxBytes);

    /// <summary>Creates a file that must not exist yet, writes the bytes and flushes them to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> bytes);

    void Move(string from, string to, bool overwrite);

    void Copy(string from, string to);

    void Delete(string path);

    IEnumerable<string> EnumerateFiles(string folder, string pattern);

    DateTime GetLastWriteTimeUtc(string path);
}
