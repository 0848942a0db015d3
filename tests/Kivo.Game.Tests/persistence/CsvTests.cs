/*
 * Checks the CSV reader's splitting rules, then the level list that AssetManager builds from the
 * "Level" column of a table. The reader tests feed raw text through the Lines helper, while the
 * table tests register text under a resource name and load it by that name. Static services carry
 * the state: the data directory points at a temporary folder, and the level list is cached after a
 * successful load, so tables and config must be in place before the list is first asked for.
 */
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

public sealed class CsvTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public CsvTests() => PlatformServices.DataDirectory = folder.Path;

    /// <summary>
    /// The host goes down before the folder is deleted, so its shutdown still finds the data
    /// directory.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>Every delivered line as its fields joined by "|", lines joined by " / ".</summary>
    private static string Lines(string text)
    {
        var lines = new List<string>();
        var expectedIndex = 0;
        CSVReader.LoadFromString(text, (index, line) =>
        {
            // Proves that delivered lines are numbered from 0 without gaps, blank lines included.
            Assert.Equal(expectedIndex++, index);
            // The fields are joined inside the callback because the reader empties this list as
            // soon as the callback returns.
            lines.Add(string.Join("|", line));
        });
        return string.Join(" / ", lines);
    }

    /// <summary>
    /// End of text is not treated like a line break: "a," gives one field but "a,\n" gives two. A
    /// last line ending in a bare \r, or one with an open quote, is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a,b\nc,d\n", "a|b / c|d")]
    [InlineData("a,b\r\nc,d\r\n", "a|b / c|d")]
    [InlineData("a,b\nc,d", "a|b / c|d")]
    [InlineData("a,b\nc,d\r", "a|b")]
    [InlineData("\n", "")]
    [InlineData("a\n\nb\n", "a /  / b")]
    [InlineData(" a , b \n", " a | b ")]
    [InlineData("a,", "a")]
    [InlineData("a,\n", "a|")]
    [InlineData("\"Big, bad\",x\n", "Big, bad|x")]
    [InlineData("\"say \"\"hi\"\"\",x\n", "say \"hi\"|x")]
    [InlineData("ab\"c,d\"e,f\n", "abc,de|f")]
    [InlineData("\"a\nb\",c\n", "a\nb|c")]
    [InlineData("\"a\r\nb\"\n", "a\nb")]
    [InlineData("a,\"b\"", "a|b")]
    [InlineData("a,\"", "")]
    [InlineData("a,\"b,", "")]
    [InlineData("a,\"b\n", "")]
    public void TheReaderSplitsLinesAndFieldsByItsFixedRules(string text, string expected) =>
        Assert.Equal(expected, Lines(text));

    /// <summary>
    /// The reader hands over one list again and again, so a caller that wants to keep a line must
    /// copy it.
    /// </summary>
    [Fact]
    public void TheLineListIsEmptiedAfterEachCallback()
    {
        var kept = new List<List<string>>();
        CSVReader.LoadFromString("a,b\nc\n", (_, line) => kept.Add(line));
        Assert.Same(kept[0], kept[1]);
        Assert.Empty(kept[0]);
    }

    [Theory]
    [InlineData("Level,Building\nL1,House\nL2,Castle\n", "L1,L2")]
    [InlineData("Id,Level\n1,\"Big, bad\"\n", "Big, bad")]
    [InlineData("Level\nL1\nL2\n\n", "L1,L2,")]
    [InlineData("Id,,Level\n1,x,L1\n", "L1")]
    [InlineData("Id,Level\n", "")]
    [InlineData("Id,Level,Other\r\n1,L1,z\r\n2,L2,z", "L1,L2")]
    public void TheLevelColumnIsReadInFileOrder(string table, string expected)
    {
        PlatformServices.Resources.Register("Test/Levels", table);
        Assert.Equal(expected, string.Join(",", AssetManager.LoadCsv("Test/Levels")));
    }

    /// <summary>
    /// A blank line is an error only when Level is not the first column: here it has no field at
    /// index 1, whereas under a table that starts with Level it yields an empty name.
    /// </summary>
    [Theory]
    [InlineData("Id,Level\n1,L1\n2,L2\n\n", "too few")]
    [InlineData("Id,Name\n1,L1\n", "no 'Level' column")]
    [InlineData("Level,Level\nL1,L1\n", "twice")]
    public void ABadTableRaisesAClearError(string table, string reason)
    {
        PlatformServices.Resources.Register("Test/Bad", table);
        var e = Assert.Throws<InvalidDataException>(() => AssetManager.LoadCsv("Test/Bad"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("Test/Bad", e.Message);
    }

    [Fact]
    public void AMissingTableRaisesAndTheListIsTriedAgainLater()
    {
        Assert.Throws<FileNotFoundException>(() => AssetManager.LoadCsv("Nope"));

        PlatformServices.Resources.Register("LevelList", "Id,Level\n1,L1\n1\n");
        Assert.Throws<InvalidDataException>(() => AssetManager.LevelList);
        // The failed load must leave the cache null, otherwise the corrected table registered next
        // would not be read.
        Assert.Null(AssetManager.levelList);
        PlatformServices.Resources.Register("LevelList", "Level\nL1\n");
        Assert.Equal(["L1"], AssetManager.LevelList);
    }

    [Theory]
    [InlineData(false, "Meadow Farm", "King's Keep")]
    [InlineData(true, "Sunny Orchard", "Crown Citadel")]
    public void TheShippedListsHoldADozenLevelsChosenByTheRemoteSwitch(bool newDesign, string first, string last)
    {
        // The cached config has to be on disk before Init reads it, and Init has to run before the
        // first use of LevelList, which picks the list by this switch.
        File.WriteAllText(folder.File(HttpRemoteConfigService.CACHE_FILE), $"{{\"new_level_design\": {(newDesign ? "true" : "false")}}}");
        Config.Instance.Init();
        var levels = AssetManager.LevelList;
        Assert.Equal(12, AssetManager.Instance.LevelCount);
        Assert.Equal(first, levels[0]);
        Assert.Equal(last, levels[^1]);
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        // A name holding a comma shows that quoted fields survive the whole path from table to
        // list.
        Assert.Contains(levels, l => l.Contains(", "));
        Assert.Same(levels, AssetManager.LevelList);
    }
}
