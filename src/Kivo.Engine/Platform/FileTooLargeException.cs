namespace Kivo.Engine.Platform;

/// <summary>
/// A file is longer than its reader accepts. It was not read; for a file of known content that
/// means it is not what it should be, so this counts as damaged data, not as a failure to read.
/// </summary>
public sealed class FileTooLargeException : Exception
{
    public FileTooLargeException(string path, long length, long maxBytes)
        : base($"'{path}' holds {length} bytes or more, above the limit of {maxBytes}")
    {
        Path = path;
        Length = length;
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public long Length { get; }

    public long MaxBytes { get; }
}
