/*
 * Turns the argument list into an immutable DesktopOptions, or into one error sentence when
 * something is wrong. Parse works in two passes: a loop reads the arguments left to right,
 * checking each value alone, then checks after the loop refuse options that don't go together, so
 * the order on the command line does not matter to them. InsightsConflict and ReplayProblem hold
 * the longer sets of those rules, and ParseSize reads the window size. ResolveDataDirectory is
 * separate: it is called later with the parsed option, since Parse itself touches no directory and
 * leaves DataDirectory null when none was given.
 */
using System.Globalization;
using Kivo.Engine.Platform;

namespace Kivo.Desktop;

/// <summary>Parses the desktop command line; any mistake is reported in one sentence for the usage message.</summary>
internal static class CommandLine
{
    /// <summary>The usage text, naming the program as it was started.</summary>
    public static string Usage => UsageOf(ProgramName.Current);

    /// <summary>The usage text for a program started as <paramref name="program"/>.</summary>
    public static string UsageOf(string program) => UsageText.Replace("{program}", program, StringComparison.Ordinal);

    /// <summary>
    /// A plain raw string, not an interpolated one, so {program} stays in the text as written until
    /// UsageOf replaces it. The options and defaults named here are typed by hand: a change in
    /// Parse or DesktopOptions has to be repeated here.
    /// </summary>
    private const string UsageText = """
        usage: {program} [options]
          --data-dir DIR     where settings and saves live (default: ~/.local/share/kivo or $XDG_DATA_HOME/kivo
                             on Linux, %LOCALAPPDATA%\Kivo on Windows, ~/Library/Application Support/Kivo on macOS)
          --seed N           seed of the game's random numbers (default 1)
          --headless         run without a window (fixed 1/60 s frames)
          --frames N         stop after N frames (headless default: 600)
          --screenshot FILE  save the last frame as a PNG (needs the window)
          --demo             the battle plays itself
          --level-previews   save a picture of every level under <data dir>/Preview/, then exit (needs the window)
          --scenes           list the visual scenes and exit
          --scene NAME       open a visual scene instead of the game: Space runs each step in the
                             window; with --headless every step runs and is checked (exit 1 on a failure)
          --test-scene       the same as --scene test-scene (the built-in lit scene)
          --ui-showcase      the same as --scene ui-showcase (every UI widget, the animator, particles)
          --record FILE      write a recording of the session to FILE when it ends (the window always
                             keeps one in memory for its problem reports, F8)
          --replay FILE      play a recording (or the one in a problem report's zip) back: in the window
                             at its speed (Space pauses, Right and Left change the speed), with
                             --headless as fast as it goes; it runs on a temporary copy of the
                             recorded data, never on the player's
          --verify           with --replay: check the replay against the recording's state every
                             second and its summary line; exit 1 naming the first difference
          --size WxH         the window's size in pixels (default 1280x720)
          --frame-times FILE write every frame's time, world time and allocation to FILE (for measuring)
          --no-frame-cap     draw as fast as the machine can instead of at the game's 60 frames a second
                             (for measuring)
          --version          print the version and commit, then exit
          --verbose          also print the information lines on the console (they are always in <data dir>/kivo.log)
          --insights [DIR...] make an HTML report of what players did from the analytics files of
                             each data directory (default: the data directory), then exit
          --out FILE         where --insights writes the report (default: insights.html)
          --help             show this text
        """;

    /// <summary>
    /// Exactly one half of the result is non-null. The first mistake met ends the parse, so later
    /// ones go unreported. An empty list gives the default options.
    /// </summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the loop does not read the value as an option. It returns null, leaving the index
            // alone, when the list ends or the next argument starts with two dashes: "--seed
            // --demo" gives null for the seed. A single dash is let through, which is what makes
            // "--seed -5" possible. Call it at most once per option, because each call consumes
            // another argument.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--version":
                    o = o with { ShowVersion = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--level-previews":
                    o = o with { LevelPreviews = true };
                    break;
                case "--scenes":
                    o = o with { ListScenes = true };
                    break;
                case "--scene" or "--test-scene" or "--ui-showcase":
                {
                    // Only --scene reads a value. The two short forms carry their own name, so an
                    // argument after them is left for the loop to read next.
                    var v = arg switch
                    {
                        "--test-scene" => DesktopOptions.TestSceneName,
                        "--ui-showcase" => DesktopOptions.UiShowcaseName,
                        _ => Value(),
                    };
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--scene needs the name of a visual scene (--scenes lists them)");
                    // Naming the same scene twice passes, also through a short form, as with
                    // "--test-scene --scene test-scene"; only two different names are refused.
                    if (o.Scene is not null && o.Scene != v) return (null, $"one scene at a time: both '{o.Scene}' and '{v}' were asked for");
                    o = o with { Scene = v };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--data-dir needs a directory");
                    o = o with { DataDirectory = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null) return (null, "--seed needs a whole number");
                    // A leading sign is the only extra allowed: "-5" and "+5" parse, while
                    // "1,000", "0x10", " 5" and anything outside the int range fail. The invariant
                    // culture keeps the result the same on every machine.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return (null, $"--seed needs a whole number, got '{v}'");
                    // SeedGiven is kept apart because the default seed is 1: from Seed alone,
                    // "--seed 1" could not be told from no seed, and ReplayProblem has to refuse
                    // the first.
                    o = o with { Seed = seed, SeedGiven = true };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v is null) return (null, "--frames needs a positive whole number");
                    // NumberStyles.None takes digits only, so "-5" and "+5" fail in TryParse. "0"
                    // does parse, and the second test refuses it.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return (null, $"--frames needs a positive whole number, got '{v}'");
                    o = o with { Frames = frames };
                    break;
                }
                case "--record" or "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, $"{arg} needs a file name");
                    // Whether the two can be used together is left to ReplayProblem, which sees
                    // both whatever their order. A repeated option replaces the earlier file name.
                    o = arg == "--record" ? o with { Record = v } : o with { Replay = v };
                    break;
                }
                case "--verify":
                    o = o with { Verify = true };
                    break;
                case "--no-frame-cap":
                    o = o with { FrameCap = false };
                    break;
                case "--frame-times":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--frame-times needs a file name");
                    o = o with { FrameTimes = v };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (v is null) return (null, "--size needs a width and height, as 1920x1080");
                    // ParseSize gives null for bad form and for a size out of range alike, so the
                    // message states both the form and the limits.
                    if (ParseSize(v) is not { } size) return (null, $"--size needs a width and height between {MinimumSize} and {MaximumSize} pixels, as 1920x1080; got '{v}'");
                    o = o with { WindowSize = size };
                    break;
                }
                case "--insights":
                {
                    // Starts from the directories gathered so far, so "--insights a --insights b"
                    // gives both. With no directory the list is empty but not null, and that
                    // difference is what marks the report as asked for.
                    var directories = new List<string>(o.InsightsDirectories ?? []);
                    // Reads any number of values, so it repeats Value's test for a following
                    // option instead of calling Value, whose null would not be an error here.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        var v = args[++i];
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--insights needs directory names, not empty ones");
                        directories.Add(v);
                    }
                    o = o with { InsightsDirectories = directories };
                    break;
                }
                case "--out":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--out needs the name of the HTML file to write");
                    o = o with { InsightsOut = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--screenshot needs a file name");
                    // The case of the ending is ignored, so "shot.PNG" is accepted.
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return (null, $"--screenshot writes a PNG file; '{v}' does not end in .png");
                    o = o with { Screenshot = v };
                    break;
                }
                // Names match exactly and with case, so "--Seed", "--seed=5" and a stray word
                // without dashes all end here.
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        // Help skips the combination checks below, so "--help --verify" still shows the usage. It
        // does not excuse mistakes found in the loop: "--help --frames 0" is an error.
        if (o.Help) return (o, null);
        if (o.InsightsOut is not null && o.InsightsDirectories is null) return (null, "--out names the file --insights writes; give --insights too");
        if (o.InsightsDirectories is not null && InsightsConflict(o) is { } other)
            return (null, $"--insights makes a report and exits; it cannot be combined with {other}");
        // Called without --replay too, because it also holds the rules for --verify and --record
        // on their own.
        if (ReplayProblem(o) is { } replay) return (null, replay);
        if (o.Scene is not null && o.Demo && !o.Help) return (null, "--demo plays the game; it cannot be combined with a scene");
        if (o.Headless && o.WindowSize is not null && !o.Help) return (null, "--size sets the window's size; it cannot be combined with --headless");
        if (o.Headless && o.Screenshot is not null && !o.Help) return (null, "--screenshot needs the window; it cannot be combined with --headless");
        if (o.LevelPreviews && !o.Help)
        {
            if (o.Headless) return (null, "--level-previews takes pictures in the window; it cannot be combined with --headless");
            if (o.Scene is not null) return (null, "--level-previews walks the game's levels; it cannot be combined with a scene");
        }
        return (o, null);
    }

    /// <summary>
    /// Names the first conflicting option in this fixed order, not in the order typed, or null when
    /// there is none. --data-dir is not among them, since the report falls back to that directory
    /// when --insights lists none.
    /// </summary>
    private static string? InsightsConflict(DesktopOptions o) =>
        o.Headless ? "--headless" : o.Demo ? "--demo" : o.Frames is not null ? "--frames" : o.Screenshot is not null ? "--screenshot"
        : o.LevelPreviews ? "--level-previews" : o.Scene is not null ? "--scene" : o.ListScenes ? "--scenes"
        : o.Record is not null ? "--record" : o.Replay is not null ? "--replay" : null;

    // A replay takes its seed, launch and data from the recording, and is not recorded itself.
    private static string? ReplayProblem(DesktopOptions o)
    {
        if (o.Replay is null)
        {
            if (o.Verify) return "--verify checks a replay; give the recording with --replay FILE";
            if (o.Record is not null && o.Scene is not null) return "--record records the game; it cannot be combined with a scene";
            return null;
        }
        // Only the first clash is reported: "--replay r --seed 3 --demo" names --demo. Options
        // that change how the replay is shown or measured, such as --headless, --frames, --size
        // and --frame-times, are not listed and pass.
        var clash = o.Record is not null ? "--record"
            : o.Demo ? "--demo"
            : o.SeedGiven ? "--seed"
            : o.DataDirectory is not null ? "--data-dir"
            : o.Scene is not null ? "--scene"
            : o.LevelPreviews ? "--level-previews"
            : o.Screenshot is not null ? "--screenshot"
            : null;
        // The null arm must stay, or a replay without a clash would fall to the last arm and be
        // refused.
        return clash switch
        {
            null => null,
            "--record" => "a replay is not recorded again; --record cannot be combined with --replay",
            "--data-dir" => "a replay runs on a temporary copy of the recorded data, never on a data directory; --data-dir cannot be combined with --replay",
            "--demo" or "--seed" => $"the recording says how the game was launched; {clash} cannot be combined with --replay",
            _ => $"{clash} cannot be combined with --replay",
        };
    }

    /// <summary>
    /// Both limits are inclusive and apply to width and height separately; Parse also prints them
    /// in its message.
    /// </summary>
    public const int MinimumSize = 64;
    public const int MaximumSize = 16384;

    /// <summary>"1920x1080" as (1920, 1080); null when it is not two whole numbers in range joined by an x.</summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        // Either case of x separates, and exactly two parts are needed: "800" gives one and
        // "1x2x3" three, so both are refused. An empty part, as in "x1080", fails in the
        // digits-only parse below.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)) return null;
        if (width is < MinimumSize or > MaximumSize || height is < MinimumSize or > MaximumSize) return null;
        return (width, height);
    }

    /// <summary>The data directory to use: the option, else the user's data directory after the system's convention.</summary>
    public static string ResolveDataDirectory(string? option, Func<string, string?>? environment = null, HostSystem? system = null)
    {
        // A relative path is taken from the current directory and made absolute here, so a later
        // change of directory cannot move it. The environment is not consulted when the option is
        // given, and nothing is created.
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        // A caller can pass its own system and variable lookup to get another platform's answer;
        // the home directory still comes from the machine running.
        return DataDirectories.For(system ?? HostSystems.Current, environment ?? Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }
}
