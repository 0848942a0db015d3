/*
 * Tests begin with a good save of 10 coins, then make FaultyFileSystem fail one kind of operation
 * on save.dat, or put a real folder at that path, and step the host so that the profile tries to
 * save. They then compare what the profile reports, what the log captured and what the decrypted
 * file holds. Clearing the fault shows whether the pending change, or the old progress, comes
 * back. RestartableHost lets a test end one run and start another over the same folder.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;
using Operation = Kivo.Tests.Support.FaultyFileSystem.Operation;

namespace Kivo.Game.Tests.persistence;

/// <summary>
/// Faults of the disk under the save, put in through the file-system seam: what happens to the
/// profile, to what the player is told and to the files on disk.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly FaultyFileSystem files = new();
    private readonly RestartableHost game;

    /// <summary>
    /// The faulty file system goes in from the start callback, so faults set on it between two runs
    /// are already active when game.Start() begins the next one.
    /// </summary>
    public SaveFaultTests() => game = new RestartableHost(afterStart: _ => PlatformServices.Files = files);

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Looked up through game on each use and not kept in a field, so that after a restart the
    /// tests reach the current host and not the disposed one.
    /// </summary>
    private HeadlessHost host => game.Host;
    private TempFolder folder => game.Folder;
    private string SavePath => folder.File("save.dat");

    /// <summary>
    /// Reads the file directly, past both the profile and the faulty file system, so it still works
    /// while a fault is set. If the pattern is not found, the group is empty and int.Parse throws,
    /// which fails the test.
    /// </summary>
    private int CoinsOnDisk() => int.Parse(System.Text.RegularExpressions.Regex.Match(
        Security.Decrypt(File.ReadAllText(SavePath), Profile.DEFAULT_PASSPHASE), "\"nCoins\":(-?\\d+)").Groups[1].Value);

    /// <summary>A save of 10 coins on disk, and the profile loaded from it.</summary>
    private void SavedTenCoins()
    {
        // Setting the amount only makes the change; the write comes with the step. Call this
        // before setting a fault, or the assertion below fails.
        Profile.Instance.CoinAmount = 10;
        host.Step();
        Assert.Equal(10, CoinsOnDisk());
    }

    /// <summary>
    /// Each row gives a label, the operation to fail and the words the player must see. The last
    /// row lets the write through and fails only the move that follows.
    /// </summary>
    public static TheoryData<string, Operation, string> WriteFaults => new()
    {
        { "disk full", Operation.Write, "no space left on the disk" },
        { "permission denied on write", Operation.Write, "permission denied" },
        { "input/output error on rename", Operation.Move, "input/output error" },
    };

    /// <summary>
    /// Only the start of the label is matched, so "permission denied on write" gives
    /// PermissionDenied. A label that fits neither prefix gives an input/output error.
    /// </summary>
    private static Func<string, Exception> FaultOf(string kind) => kind switch
    {
        _ when kind.StartsWith("disk full", StringComparison.Ordinal) => FaultyFileSystem.DiskFull,
        _ when kind.StartsWith("permission", StringComparison.Ordinal) => FaultyFileSystem.PermissionDenied,
        _ => FaultyFileSystem.InputOutputError,
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void AFailedWriteIsShownKeepsTheFileAndIsRetriedUntilItSucceeds(string kind, Operation operation, string reason)
    {
        SavedTenCoins();
        files.Fail(operation, "save.dat", FaultOf(kind));

        Profile.Instance.CoinAmount = 25;
        host.Step();

        var profile = Profile.Instance;
        Assert.Contains(reason, profile.SaveProblem);
        Assert.Contains("retried", profile.SaveProblem);
        Assert.Equal(1, profile.SaveFailures);
        // The old save survives on disk while the new amount stays in memory, so neither is lost
        // to the failed attempt.
        Assert.Equal(10, CoinsOnDisk());
        Assert.Equal(25, profile.CoinAmount);
        // A failed attempt must not leave its temporary file, named with a leading dot, beside the
        // save.
        Assert.Empty(folder.FilesStartingWith(".save.dat"));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(SavePath));

        // The fault is mended: the change still due reaches the disk, and the notice goes.
        files.Clear();
        // 600 frames are about ten seconds at 60 frames a second, well past the first retry at
        // about one second.
        Assert.True(host.RunUntil(() => profile.SaveProblem is null, maxFrames: 600));
        Assert.Equal(25, CoinsOnDisk());
        Assert.False(profile.SavePending);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.Contains("saved again"));
    }

    [Fact]
    public void RetriesWaitLongerEachTimeAndTheLastChangeIsTriedAgainAtShutdown()
    {
        SavedTenCoins();
        files.Fail(Operation.Write, "save.dat", FaultyFileSystem.DiskFull);
        Profile.Instance.CoinAmount = 11;
        host.Step();
        Assert.Equal(1, files.Failures);

        // Tries at about 1, 3 and 7 seconds after the first failure, then not before 15.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            // A new change on each frame must not bring a try forward; otherwise the failures
            // would run into the hundreds.
            Profile.Instance.CoinAmount++;
            host.Step();
        }
        // The first failure plus the tries at about 1, 3 and 7 seconds make 4. The waits double
        // (1, 2, 4, then 8), so the next try falls outside these 480 frames.
        Assert.Equal(4, files.Failures);
        Assert.Equal(4, Profile.Instance.SaveFailures);
        // Four failures in a row give one error line, so a lasting fault does not flood the log.
        Assert.Single(log.Messages(LogLevel.Error));

        // Taken before the host is disposed, so that the final message can still be read from this
        // run's profile.
        var profile = Profile.Instance;
        host.Dispose();
        // Shutdown makes one more try without waiting for the next retry to fall due: 4 + 1 = 5.
        Assert.Equal(5, files.Failures);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("last progress of this run could not be saved"));
        // Nothing retries once the run is over: the last word says what was lost and what to do.
        Assert.DoesNotContain("retried", profile.SaveProblem);
        Assert.Contains("The last changes of this run were not saved. Free some disk space before the next start.", profile.SaveProblem);

        files.Clear();
        game.Start();
        // No failed try touched the file, so the new run loads the 10 coins of the last good save.
        Assert.Equal(10, Profile.Instance.CoinAmount);
    }

    [Fact]
    public void AFolderPutInPlaceOfTheSaveIsNamedAndLeftAlone()
    {
        SavedTenCoins();
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        // A file inside the folder shows whether the save code deleted or replaced what it found
        // there.
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "mine");

        Profile.Instance.CoinAmount = 30;
        host.Step();

        Assert.Contains("is a folder, not a file", Profile.Instance.SaveProblem);
        Assert.Contains("Move that folder away", Profile.Instance.SaveProblem);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));

        Directory.Delete(SavePath, recursive: true);
        Assert.True(host.RunUntil(() => Profile.Instance.SaveProblem is null, maxFrames: 600));
        Assert.Equal(30, CoinsOnDisk());
    }

    public static TheoryData<string> ReadFaults => new() { "permission denied on read", "input/output error on read", "a folder in its place" };

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void ASaveThatCannotBeReadIsLeftUntouchedAndNothingIsSavedInThatRun(string kind)
    {
        SavedTenCoins();
        // The run ends while the save is still good, so the fault set next meets the loading of
        // the new run and not the shutdown of this one.
        host.Dispose();
        var folderInPlace = kind == "a folder in its place";
        if (folderInPlace)
        {
            File.Move(SavePath, SavePath + ".mine");
            Directory.CreateDirectory(SavePath);
        }
        else
        {
            files.Fail(Operation.Read, "save.dat", kind.StartsWith("permission", StringComparison.Ordinal) ? FaultyFileSystem.PermissionDenied : FaultyFileSystem.InputOutputError);
        }
        // Read directly from disk, so the injected read fault does not apply. With a folder in
        // place there are no bytes to compare.
        var before = folderInPlace ? null : File.ReadAllBytes(SavePath);
        game.Start();

        var profile = Profile.Instance;
        Assert.Equal(0, profile.CoinAmount);
        Assert.Contains(folderInPlace ? "is a folder, not a regular file" : "could not be read", profile.SaveProblem);
        Assert.Contains("left untouched", profile.SaveProblem);
        profile.CoinAmount = 3;
        host.Step();
        profile.CoinAmount = 4;
        host.Step(2);
        // Two changes over three frames count as two failures, though no write is allowed in this
        // run.
        Assert.Equal(2, profile.SaveFailures);
        // Ends the run before the files are checked, so that anything shutdown might write is
        // covered as well.
        host.Dispose();

        // An unreadable save is not the same as a damaged one: it must not be set aside under a
        // corrupt name.
        Assert.Empty(folder.FilesStartingWith("save.dat.corrupt-"));
        Assert.Empty(folder.FilesStartingWith(".save.dat"));
        if (folderInPlace) Assert.True(Directory.Exists(SavePath));
        else Assert.Equal(before, File.ReadAllBytes(SavePath));

        // Once the file can be read again, the progress it holds is all there.
        files.Clear();
        if (folderInPlace)
        {
            // A non-recursive delete throws if the folder holds anything, so this also proves that
            // nothing was written into it.
            Directory.Delete(SavePath);
            File.Move(SavePath + ".mine", SavePath);
        }
        game.Start();
        Assert.Equal(10, Profile.Instance.CoinAmount);
        Assert.Null(Profile.Instance.SaveProblem);
    }

    [Fact]
    public void TheHudNoticeSaysWhatIsWrongForAsLongAsItLasts()
    {
        var canvas = new SceneObject(host.World, "Hud");
        canvas.AddComponent<Kivo.Engine.UI.RectTransform>();
        canvas.AddComponent<Kivo.Engine.UI.Canvas>();
        var notice = BattleNotices.Build(host.World, canvas.Transform);
        SavedTenCoins();
        Assert.False(notice.panel!.ActiveSelf);

        files.Fail(Operation.Write, "save.dat", FaultyFileSystem.DiskFull);
        Profile.Instance.CoinAmount = 12;
        // The second frame gives the notice time to pick up a failure that happened after its own
        // update in the first.
        host.Step(2);

        Assert.True(notice.panel.ActiveSelf);
        Assert.StartsWith("Progress cannot be saved: no space left on the disk", notice.text!.Content);
        // The panel must be the last child of the notice's transform.
        Assert.Equal(notice.panel, notice.SceneObject.Transform.Children[^1].SceneObject);

        files.Clear();
        Assert.True(host.RunUntil(() => !notice.panel.ActiveSelf, maxFrames: 600));
        Assert.Equal("", notice.Message);
    }
}
