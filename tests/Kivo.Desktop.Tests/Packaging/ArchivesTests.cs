/*
 * Packs a small folder tree with Archives and reads the result back with the platform's own tar
 * and zip classes. MakeTree builds the tree, and Expected lists the files and execute bits that
 * both formats must give back. The tests work inside a temporary folder that Dispose removes.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Kivo.Package;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Packaging;

/// <summary>Archives unpack to one top folder, and a launcher stays executable once unpacked.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ArchivesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share this folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Holds one executable file, one plain file and an empty folder, which an archive made from
    /// the files alone would lose.
    /// </summary>
    private string MakeTree()
    {
        var top = Path.Combine(folder.Path, "kivo-9.9.9-test");
        Directory.CreateDirectory(Path.Combine(top, "lib", "empty"));
        File.WriteAllText(Path.Combine(top, "kivo"), "#!/bin/sh\necho hi\n");
        // Mode 755 in octal; the other file gets 600. Both are set outright, so the umask of the
        // machine has no influence.
        File.SetUnixFileMode(Path.Combine(top, "kivo"), (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(top, "lib", "game.dll"), "code");
        File.SetUnixFileMode(Path.Combine(top, "lib", "game.dll"), (UnixFileMode)0b110_000_000);
        return top;
    }

    /// <summary>
    /// Kept in ordinal order, because the tests sort what they read the same way before comparing.
    /// </summary>
    private static readonly (string Name, bool Executable)[] Expected =
    [
        ("kivo-9.9.9-test/kivo", true),
        ("kivo-9.9.9-test/lib/game.dll", false),
    ];

    [Fact]
    public void ATarGzKeepsTheTopFolderAndTheExecutableBits()
    {
        var archive = folder.File("out/p.tar.gz");
        Archives.TarGz(MakeTree(), archive);

        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var reader = new TarReader(gzip);
        var files = new List<(string, bool)>();
        var folders = new List<string>();
        while (reader.GetNextEntry() is { } entry)
        {
            if (entry.EntryType == TarEntryType.Directory) folders.Add(entry.Name);
            else files.Add((entry.Name, (entry.Mode & UnixFileMode.UserExecute) != 0));
            // Owner id 0 keeps the id of the user who packed the archive out of it.
            Assert.Equal(0, entry is PosixTarEntry posix ? posix.Uid : 0);
        }
        Assert.Equal(Expected, files.OrderBy(f => f.Item1, StringComparer.Ordinal));
        // Not sorted before comparing: each folder must come before the ones inside it.
        Assert.Equal(["kivo-9.9.9-test", "kivo-9.9.9-test/lib", "kivo-9.9.9-test/lib/empty"], folders);
        Assert.False(File.Exists(archive + ".partial"));
    }

    [Fact]
    public void AZipKeepsTheTopFolderAndTheExecutableBits()
    {
        var archive = folder.File("p.zip");
        Archives.Zip(MakeTree(), archive);

        using var zip = ZipFile.OpenRead(archive);
        // Folder entries end in a slash and are left out. The upper 16 bits of ExternalAttributes
        // hold the Unix mode, so after the shift 0b001_000_000 is the owner's execute bit: set in
        // 755, clear in 600.
        var files = zip.Entries.Where(e => !e.FullName.EndsWith('/'))
            .Select(e => (e.FullName, ((e.ExternalAttributes >> 16) & 0b001_000_000) != 0)).ToArray();
        Assert.Equal(Expected, files.OrderBy(f => f.Item1, StringComparer.Ordinal));
        Assert.Contains(zip.Entries, e => e.FullName == "kivo-9.9.9-test/lib/empty/");

        var unpacked = Path.Combine(folder.Path, "unpacked");
        ZipFile.ExtractToDirectory(archive, unpacked);
        Assert.True((File.GetUnixFileMode(Path.Combine(unpacked, "kivo-9.9.9-test", "kivo")) & UnixFileMode.UserExecute) != 0);
    }
}
