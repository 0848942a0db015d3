/*
 * Checks size-limited file reading, the wording of file faults and atomic writing onto a folder.
 * The tests work on real files in a temporary folder that is removed afterwards, except for one
 * kernel file, and the fault texts are checked on exceptions built by hand.
 */
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Engine.Tests.Platform;

public sealed class FileSystemTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The limit is inclusive: 10 bytes pass a limit of 10, while 5000 bytes fail a limit of 4999,
    /// one byte over.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(5000, 4999, false)]
    [InlineData(100_000, 1024, false)]
    public void AFileIsReadWholeUpToItsLimitAndRefusedAboveIt(int length, long limit, bool read)
    {
        var path = folder.File("f.bin");
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        var files = new LocalFileSystem();
        if (read)
        {
            Assert.Equal(bytes, files.ReadAllBytes(path, limit));
            return;
        }
        var e = Assert.Throws<FileTooLargeException>(() => files.ReadAllBytes(path, limit));
        Assert.Equal((path, limit), (e.Path, e.MaxBytes));
        Assert.Contains("above the limit", e.Message);
    }

    [Fact]
    public void AFileThatReportsNoLengthIsStillReadToItsEndWithinTheLimit()
    {
        // Kernel files report a length of 0 but have content.
        const string path = "/proc/self/status";
        // Systems without this path have nothing to check, so the test ends early and passes.
        if (!File.Exists(path)) return;
        var files = new LocalFileSystem();
        Assert.Contains("Pid:", System.Text.Encoding.ASCII.GetString(files.ReadAllBytes(path, 1 << 20)));
        // With a reported length of 0, only counting the bytes as they arrive can reveal that the
        // content passes 8.
        Assert.Throws<FileTooLargeException>(() => files.ReadAllBytes(path, 8));
    }

    /// <summary>
    /// The last row shows the fallback: a fault that matches no known kind keeps its own message.
    /// </summary>
    public static TheoryData<Exception, string> Faults => new()
    {
        { FaultyFileSystem.DiskFull("/d/save.dat"), "no space left on the disk" },
        { FaultyFileSystem.PermissionDenied("/d/save.dat"), "permission denied" },
        { FaultyFileSystem.InputOutputError("/d/save.dat"), "input/output error" },
        { new IOException("Read-only file system : '/d/save.dat'", 30), "the disk is read-only" },
        { new IOException("something else"), "something else" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FileFaultsAreDescribedInPlainWords(Exception fault, string words) =>
        Assert.Equal(words, FileProblem.Describe(fault));

    [Fact]
    public void AnAtomicWriteOntoAFolderSaysSoAndLeavesTheFolder()
    {
        var target = folder.File("save.dat");
        Directory.CreateDirectory(target);
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "x"));
        Assert.Contains("is a folder, not a file", e.Message);
        Assert.True(Directory.Exists(target));
        // The single entry is the target folder itself, so the failed write left no temporary file
        // beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }
}
