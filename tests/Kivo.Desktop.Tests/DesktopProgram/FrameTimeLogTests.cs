/*
 * Runs a headless world with a frame time log open, then reads the file back and checks its lines
 * field by field. The host is disposed before the file is read, because shutting down finishes the
 * last line. The 3 frames before the logged marker and the 200 after it show both the numbering
 * and where log lines fall.
 */
using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.DesktopProgram;

public sealed class FrameTimeLogTests
{
    [Fact]
    public void WritesALinePerFrameWithTheLogBetweenAndAllocatesNothingItself()
    {
        using var folder = new TempFolder();
        // The "nested" folder does not exist yet, so Open has to create it.
        var path = Path.Combine(folder.Path, "nested", "times.txt");
        using (var host = new HeadlessHost(1f / 60f, seed: 1))
        {
            host.World.GetSystem<FrameTimeLog>().Open(path, window: null);
            host.Step(3);
            Log.Info("a marker\nover two lines");
            host.Step(200);
        }

        var lines = File.ReadAllLines(path);
        Assert.StartsWith("# frame times:", lines[0]);
        var frames = lines.Where(l => l.StartsWith("f ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        // 3 + 200 steps give frames 0 to 202, without a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, 203).Select(i => i.ToString(CultureInfo.InvariantCulture)), frames.Select(f => f[1]));
        Assert.All(frames, f => Assert.Equal(11, f.Length));
        Assert.All(frames, f => Assert.True(double.Parse(f[3], CultureInfo.InvariantCulture) >= double.Parse(f[4], CultureInfo.InvariantCulture), "a frame lasts at least as long as its world"));
        // Once the code has run once, an empty world's frames and the log's own lines allocate
        // nothing (the last line holds the shutdown).
        Assert.All(frames.Skip(10).SkipLast(1), f => Assert.Equal("0", f[5]));
        var marker = Assert.Single(lines, l => l.StartsWith("log ", StringComparison.Ordinal) && l.Contains("a marker", StringComparison.Ordinal));
        Assert.EndsWith("[info] a marker over two lines", marker);
        // The marker was logged after frames 0, 1 and 2, so it carries number 2, and its line
        // break became a space to keep one entry per line.
        Assert.Equal("log 2", string.Join(' ', marker.Split(' ')[..2]));
    }
}
