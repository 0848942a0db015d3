/*
 * Runs the desktop program headless over a save.dat written beforehand and judges it by its error
 * output, its run summary and the files it leaves. Content that cannot be read must end up
 * unchanged in a save.dat.corrupt- file while play starts at level 1; a readable record must load
 * with its own values.
 */
using Kivo.Desktop.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>A save the game cannot read is kept aside, and the player is told, not silently reset.</summary>
[Collection(TestCollections.ProgramRuns)]
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// Level 4 and 75 coins differ from a fresh profile's 1 and 0, so the summary shows which of
    /// the two was used.
    /// </summary>
    private const string Record = "{\"nCoins\":75,\"level\":4,\"playCount\":2,\"keyCount\":1,\"firstTime\":\"1/2/2026 3:04:05 PM\"}";

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The cut takes the first 100 characters and would throw if the encrypted text were shorter.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "not Base64", "this is not a save file" },
        { "cut short", Security.Encrypt(Record, Profile.DEFAULT_PASSPHASE)[..100] },
        { "other pass phrase", Security.Encrypt(Record, "another1") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TheDesktopAppSetsTheFileAsideWarnsAndStartsFresh(string what, string content)
    {
        // The label only tells the cases apart in the test list.
        _ = what;
        File.WriteAllText(data.File("save.dat"), content);

        var (summary, err) = RunOutput.Headless(data.Path, frames: 30);

        Assert.Contains("is unreadable", err);
        Assert.Contains("starting a fresh profile", err);
        Assert.Contains("Moved the unreadable save file", err);
        var aside = Assert.Single(data.FilesStartingWith("save.dat.corrupt-"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, summary.Int("level"));
        Assert.Equal(0, summary.Int("banked_coins"));

        // The fresh profile it wrote opens cleanly at the next start.
        var (_, nextErr) = RunOutput.Headless(data.Path, frames: 10);
        Assert.DoesNotContain("unreadable", nextErr);
        // Still one file: the second start set nothing more aside.
        Assert.Single(data.FilesStartingWith("save.dat.corrupt-"));
    }

    [Fact]
    public void AReadableSaveIsLoadedAsItIs()
    {
        File.WriteAllText(data.File("save.dat"), Security.Encrypt(Record, Profile.DEFAULT_PASSPHASE));

        var (summary, err) = RunOutput.Headless(data.Path, frames: 10);

        Assert.DoesNotContain("unreadable", err);
        Assert.Equal(4, summary.Int("level"));
        Assert.Equal(75, summary.Int("banked_coins"));
        Assert.Empty(data.FilesStartingWith("save.dat.corrupt-"));
    }
}
