/*
 * Checks the desktop program's command line as text in and options out, without starting the
 * program. The parsing tests pass an argument array, usually cut from one line by Split, to
 * CommandLine.Parse and look at the pair it returns: an accepted line gives options and a null
 * error, a refused one gives null options and a message. Two further tests cover the helpers
 * beside the parser: ResolveDataDirectory, which picks where the data goes, and ProgramName.Of,
 * which supplies the name in the usage text. The tests share no state, so their order does not
 * matter.
 */
using Kivo.Engine.Platform;

namespace Kivo.Desktop.Tests.DesktopProgram;

public sealed class CommandLineTests
{
    /// <summary>
    /// The empty row pins the defaults: seed 1, a window, no frame limit, no screenshot, no demo.
    /// In the third row -3 is read as the seed although it starts with a dash, so a leading dash
    /// alone does not turn a value into an option.
    /// </summary>
    [Theory]
    [InlineData("", 1, false, null, null, false)]
    [InlineData("--headless --frames 120 --seed 7", 7, true, 120, null, false)]
    [InlineData("--seed -3 --demo", -3, false, null, null, true)]
    [InlineData("--frames 5 --screenshot out/last.png", 1, false, 5, "out/last.png", false)]
    public void AcceptsValidCommandLines(string line, int seed, bool headless, int? frames, string? screenshot, bool demo)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.Screenshot);
        Assert.Equal(demo, options.Demo);
    }

    /// <summary>
    /// Besides an unknown option, the rows cover missing values, malformed or out-of-range values,
    /// and options that exclude or need one another. An option standing where a value is due counts
    /// as a missing value: "--data-dir --headless" must not yield a directory called --headless.
    /// The scene flags count as scenes, so "--replay a.kivorec --test-scene" is refused with a
    /// message about --scene. 99999999999 is above int's 2147483647 and is refused like any other
    /// bad number, quoting what was typed.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "positive whole number, got '0'")]
    [InlineData("--frames ten", "got 'ten'")]
    [InlineData("--frames -5", "--frames needs")]
    [InlineData("--seed 1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--seed", "--seed needs")]
    [InlineData("--data-dir", "--data-dir needs a directory")]
    [InlineData("--data-dir --headless", "--data-dir needs a directory")]
    [InlineData("--screenshot shot.jpg", "does not end in .png")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--level-previews --headless", "--level-previews takes pictures in the window")]
    [InlineData("--test-scene --level-previews", "it cannot be combined with a scene")]
    [InlineData("--scene", "--scene needs the name of a visual scene")]
    [InlineData("--scene --headless", "--scene needs the name of a visual scene")]
    [InlineData("--test-scene --ui-showcase", "one scene at a time: both 'test-scene' and 'ui-showcase'")]
    [InlineData("--scene battle --demo", "--demo plays the game; it cannot be combined with a scene")]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--replay --headless", "--replay needs a file name")]
    [InlineData("--verify", "--verify checks a replay; give the recording with --replay FILE")]
    [InlineData("--replay a.kivorec --record b.kivorec", "a replay is not recorded again")]
    [InlineData("--replay a.kivorec --seed 3", "the recording says how the game was launched; --seed cannot be combined")]
    [InlineData("--replay a.kivorec --demo", "the recording says how the game was launched; --demo cannot be combined")]
    [InlineData("--replay a.kivorec --data-dir d", "a replay runs on a temporary copy of the recorded data, never on a data directory")]
    [InlineData("--replay a.kivorec --test-scene", "--scene cannot be combined with --replay")]
    [InlineData("--record a.kivorec --test-scene", "--record records the game; it cannot be combined with a scene")]
    [InlineData("--size", "--size needs a width and height")]
    [InlineData("--size 1920", "as 1920x1080; got '1920'")]
    [InlineData("--size 1920x", "got '1920x'")]
    [InlineData("--size 10x10", "between 64 and 16384 pixels")]
    [InlineData("--size -640x480", "--size needs a width and height")]
    [InlineData("--size 640x480x2", "got '640x480x2'")]
    [InlineData("--headless --size 640x480", "--size sets the window's size; it cannot be combined with --headless")]
    [InlineData("--frame-times", "--frame-times needs a file name")]
    [InlineData("--capture-frames", "--capture-frames needs a file name")]
    [InlineData("--capture-frames --demo", "--capture-frames needs a file name")]
    [InlineData("--capture-frames c.kivocap 0", "--capture-frames keeps one frame in EVERY, a positive whole number; got '0'")]
    [InlineData("--capture-frames c.kivocap -5", "got '-5'")]
    [InlineData("--capture-frames c.kivocap ten", "got 'ten'")]
    [InlineData("--capture-frames c.kivocap 99999999999", "got '99999999999'")]
    [InlineData("--headless --capture-frames c.kivocap", "--capture-frames keeps what the window drew; it cannot be combined with --headless")]
    [InlineData("--insights --capture-frames c.kivocap", "it cannot be combined with --capture-frames")]
    [InlineData("--out report.html", "--out names the file --insights writes; give --insights too")]
    [InlineData("--insights --out", "--out needs the name of the HTML file to write")]
    [InlineData("--insights a --demo", "--insights makes a report and exits; it cannot be combined with --demo")]
    [InlineData("--headless --insights", "it cannot be combined with --headless")]
    [InlineData("--insights --scene battle", "it cannot be combined with --scene")]
    public void RejectsBadCommandLinesWithAReason(string line, string reason)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(options);
        // The reason is a case-sensitive fragment of the message, so a row holds just the part
        // that tells its case apart. Rewording a message in the parser means changing the rows
        // that quote it.
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The last row shows what may go with a replay: --headless, --verify and --frames are
    /// accepted, whereas --seed and --demo are refused above because the recording already fixes
    /// how the game was launched.
    /// </summary>
    [Theory]
    [InlineData("--headless --demo --record s.kivorec", "s.kivorec", null, false)]
    [InlineData("--replay s.kivorec", null, "s.kivorec", false)]
    [InlineData("--headless --replay report.zip --verify --frames 60", null, "report.zip", true)]
    public void RecordAndReplayTakeAFile(string line, string? record, string? replay, bool verify)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // Comparing the three as one tuple also catches a file that lands in the wrong option:
        // --record must leave Replay null, and --replay must leave Record null.
        Assert.Equal((record, replay, verify), (options!.Record, options.Replay, options.Verify));
    }

    /// <summary>
    /// The frame cap is on unless --no-frame-cap is given, and the x in a size may be a capital.
    /// The number after the capture file is optional: in "--capture-frames out/c.kivocap --demo"
    /// the next word is an option, so the default interval stays, while "c.kivocap 15" sets it to
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("", null, null, true, null, DesktopOptions.DefaultCaptureEvery)]
    [InlineData("--size 1920x1080 --no-frame-cap --frame-times out/times.txt", 1920, "out/times.txt", false, null, DesktopOptions.DefaultCaptureEvery)]
    [InlineData("--size 640X480", 640, null, true, null, DesktopOptions.DefaultCaptureEvery)]
    [InlineData("--capture-frames out/c.kivocap --demo", null, null, true, "out/c.kivocap", DesktopOptions.DefaultCaptureEvery)]
    [InlineData("--demo --capture-frames c.kivocap 15 --no-frame-cap", null, null, false, "c.kivocap", 15)]
    public void MeasuringOptionsAreReadAndOffByDefault(string line, int? width, string? frameTimes, bool frameCap, string? capture, int captureEvery)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // WindowSize is null without --size, and the ?. carries that through as the null width the
        // rows expect.
        Assert.Equal(width, options!.WindowSize?.Width);
        Assert.Equal(frameTimes, options.FrameTimes);
        Assert.Equal(frameCap, options.FrameCap);
        Assert.Equal((capture, captureEvery), (options.CaptureFrames, options.CaptureEvery));
    }

    /// <summary>
    /// Directories are collected across repeated --insights options, in order. In the last row x
    /// comes from the first, /d goes to --data-dir, and y is added by the second, giving x, y.
    /// </summary>
    [Theory]
    [InlineData("--insights", new string[0], null)]
    [InlineData("--insights /a b --out r.html", new[] { "/a", "b" }, "r.html")]
    [InlineData("--out r.html --insights x --data-dir /d --insights y", new[] { "x", "y" }, "r.html")]
    public void InsightsTakeEveryDirectoryUpToTheNextOption(string line, string[] directories, string? output)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        Assert.Equal(directories, options!.InsightsDirectories);
        Assert.Equal(output, options.InsightsOut);
        // Null means --insights was not given, while an empty array means it was given without
        // directories, as in the first row. Code that reads the options has to keep the two apart.
        Assert.Null(CommandLine.Parse(Split("--headless")).Options!.InsightsDirectories);
    }

    [Fact]
    public void LevelPreviewsIsAnOptionOfTheWindow()
    {
        var (options, error) = CommandLine.Parse(Split("--level-previews --data-dir /tmp/d"));
        Assert.Null(error);
        Assert.True(options!.LevelPreviews);
        // The negative half guards against a flag that is on for every command line.
        Assert.False(CommandLine.Parse(Split("--demo")).Options!.LevelPreviews);
    }

    [Fact]
    public void VersionIsAnOptionOfItsOwn()
    {
        Assert.True(CommandLine.Parse(["--version"]).Options!.ShowVersion);
        Assert.False(CommandLine.Parse(["--headless"]).Options!.ShowVersion);
    }

    /// <summary>
    /// The rows go down the order of precedence: an explicit option is used as it stands, then
    /// XDG_DATA_HOME with kivo appended, then .local/share/kivo under HOME. A relative
    /// XDG_DATA_HOME is ignored, as the XDG base directory rules ask, so "relative/xdg" ends up
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/explicit", null, "/home/u", "/tmp/explicit")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/kivo")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/kivo")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/kivo")]
    public void DataDirectoryFollowsOptionThenXdgThenHome(string? option, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come from a lookup and the system is named outright, so the result does
        // not depend on the environment of the machine running the tests. A variable missing from
        // the dictionary reads as null, like one that is not set.
        Assert.Equal(expected, CommandLine.ResolveDataDirectory(option, k => env.GetValueOrDefault(k), HostSystem.Linux));
    }

    /// <summary>
    /// When the process is the dotnet host, or its path is unknown, its file name would not help a
    /// user, so Kivo.Desktop stands in. The backslash rows must give the same names on Linux too,
    /// where Path.GetFileName does not split at a backslash.
    /// </summary>
    [Theory]
    [InlineData("/home/u/kivo-1.0.0-linux-x64/kivo", "kivo")]
    [InlineData(@"C:\Games\Kivo\Kivo.exe", "Kivo.exe")]
    [InlineData("/Applications/Kivo.app/Contents/MacOS/Kivo", "Kivo")]
    [InlineData("/usr/share/dotnet/dotnet", "Kivo.Desktop")]
    [InlineData(@"C:\Program Files\dotnet\dotnet.exe", "Kivo.Desktop")]
    [InlineData(null, "Kivo.Desktop")]
    public void TheUsageNamesTheProgramAsItWasStarted(string? processPath, string name)
    {
        Assert.Equal(name, ProgramName.Of(processPath));
        Assert.StartsWith($"usage: {name} [options]", CommandLine.UsageOf(ProgramName.Of(processPath)));
    }

    /// <summary>
    /// Cuts at spaces and drops empty pieces, so "" becomes an empty array and not one empty
    /// argument. Quotes are not understood, so a row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
