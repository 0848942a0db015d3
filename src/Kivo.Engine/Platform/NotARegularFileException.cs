namespace Kivo.Engine.Platform;

/// <summary>
/// A data file's path names something else (a named pipe, a device, a socket, a folder). It was
/// refused without being opened, so nothing blocked on it. A failure to read, not damaged data:
/// the thing in the way is left as it is.
/// </summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, FileKind kind)
        : base($"'{path}' is {FileKinds.Describe(kind)}, not a regular file")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }

    public FileKind Kind { get; }
}
