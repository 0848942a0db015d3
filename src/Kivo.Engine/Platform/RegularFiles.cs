namespace Kivo.Engine.Platform;

/// <summary>Checks, through an <see cref="IFileSystem"/>, that a data file's path is a plain file before anything opens it.</summary>
public static class RegularFiles
{
    /// <summary>
    /// Throws <see cref="NotARegularFileException"/> when something other than a regular file is at
    /// <paramref name="path"/> (following links); nothing there, or a regular file, passes.
    /// </summary>
    public static void RequireRegularOrMissing(this IFileSystem files, string path)
    {
        var kind = files.KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Unknown)) throw new NotARegularFileException(path, kind);
    }

    /// <summary>Whether a regular file is at <paramref name="path"/> (a pipe or device there is not one).</summary>
    public static bool RegularFileExists(this IFileSystem files, string path) =>
        files.KindOf(path) is FileKind.Regular or FileKind.Unknown;
}
