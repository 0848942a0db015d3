namespace Kivo.Engine.Platform;

/// <summary>Text files through an <see cref="IFileSystem"/>.</summary>
public static class FileSystemText
{
    /// <summary>A UTF-8 text file of at most <paramref name="maxBytes"/>, without a leading byte-order mark.</summary>
    public static string ReadAllText(this IFileSystem files, string path, long maxBytes) =>
        Utf8Text.Decode(files.ReadAllBytes(path, maxBytes));
}
