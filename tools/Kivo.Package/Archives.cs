using System.Formats.Tar;
using System.IO.Compression;

namespace Kivo.Package;

/// <summary>
/// Writes a folder as a .tar.gz or .zip with the folder itself at the top. Each file keeps its
/// permission bits (a launcher stays executable after unpacking); owners are left out, so the
/// player's own account owns what they unpack.
/// </summary>
internal static class Archives
{
    public static void TarGz(string folder, string archive)
    {
        var root = Path.GetFullPath(folder);
        WriteNew(archive, stream =>
        {
            using var gzip = new GZipStream(stream, CompressionLevel.SmallestSize);
            using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
            foreach (var (path, name, isDirectory) in Walk(root))
            {
                var entry = new PaxTarEntry(isDirectory ? TarEntryType.Directory : TarEntryType.RegularFile, name)
                {
                    Mode = ModeOf(path, isDirectory),
                    ModificationTime = File.GetLastWriteTimeUtc(path),
                };
                if (!isDirectory) entry.DataStream = File.OpenRead(path);
                tar.WriteEntry(entry);
                entry.DataStream?.Dispose();
            }
        });
    }

    public static void Zip(string folder, string archive)
    {
        var root = Path.GetFullPath(folder);
        WriteNew(archive, stream =>
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: false);
            foreach (var (path, name, isDirectory) in Walk(root))
            {
                var entry = zip.CreateEntry(isDirectory ? name + "/" : name, isDirectory ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
                entry.LastWriteTime = File.GetLastWriteTime(path);
                // Unix permission bits live in the high half of the external attributes; 0x10 marks a folder for Windows.
                entry.ExternalAttributes = ((int)UnixTypeBits(isDirectory) | (int)ModeOf(path, isDirectory)) << 16 | (isDirectory ? 0x10 : 0);
                if (isDirectory) continue;
                using var source = File.OpenRead(path);
                using var target = entry.Open();
                source.CopyTo(target);
            }
        });
    }

    // Entries in a stable order, folders before what they hold, named with '/' from the top folder.
    private static IEnumerable<(string Path, string Name, bool IsDirectory)> Walk(string root)
    {
        var top = Path.GetFileName(root);
        yield return (root, top, true);
        foreach (var entry in Children(root, top)) yield return entry;
    }

    private static IEnumerable<(string Path, string Name, bool IsDirectory)> Children(string folder, string name)
    {
        foreach (var directory in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            var child = name + "/" + Path.GetFileName(directory);
            yield return (directory, child, true);
            foreach (var entry in Children(directory, child)) yield return entry;
        }
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
            yield return (file, name + "/" + Path.GetFileName(file), false);
    }

    private static UnixFileMode ModeOf(string path, bool isDirectory)
    {
        const UnixFileMode folder = (UnixFileMode)0b111_101_101; // rwxr-xr-x
        const UnixFileMode file = (UnixFileMode)0b110_100_100; // rw-r--r--
        if (isDirectory) return folder;
        if (OperatingSystem.IsWindows()) return file;
        var executable = (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;
        return executable ? folder : file;
    }

    private static uint UnixTypeBits(bool isDirectory) => isDirectory ? 0x4000u : 0x8000u;

    // Written beside the target and moved over it at the end, so a failed run leaves no half archive.
    private static void WriteNew(string archive, Action<Stream> write)
    {
        var full = Path.GetFullPath(archive);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".partial";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                write(stream);
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
