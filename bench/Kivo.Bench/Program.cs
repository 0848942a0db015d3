/*
 * Finds the benchmarks by reflection, reads the command line and runs the chosen ones in turn
 * against one shared report. The data folder is redirected before anything else, and the raw
 * replay switch is handled before the benchmarks are created. Options are written onto the
 * instances that later run. The exit code is 0 for success or help, 1 if a benchmark threw and 2
 * for a bad command line.
 */
using Kivo.Bench;

// Battles made here create a player profile; keep it out of the user's real data folder.
Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Path.GetTempPath(), "kivo-bench-" + Environment.ProcessId));

// The window benchmark's plain program runs as a process of its own.
if (args.Length > 0 && args[0] == Kivo.Bench.Render.Raw.RawReplayProgram.Switch) return Kivo.Bench.Render.Raw.RawReplayProgram.Run(args);

// Runs every benchmark, or the ones named on the command line.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// Checked before options are parsed, so help is shown even beside a bad option.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Kivo.Bench [--soak-hours H] [--window-seconds S] [NAME...]   (names: " + string.Join(", ", all.Select(b => b.Name)) + ")");
    Console.WriteLine("  --soak-hours H      game hours the soak benchmark plays (default 24; fractions allowed)");
    Console.WriteLine("  --window-seconds S  seconds of each of the window benchmark's three runs (default 600, at least 5)");
    return 0;
}

var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--window-seconds")
    {
        // The negated comparison also turns down NaN, which parses as a number but fails every
        // comparison.
        if (i + 1 >= args.Length || !double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 5) || double.IsInfinity(seconds))
        {
            Console.Error.WriteLine("--window-seconds needs a number of seconds, at least 5, e.g. --window-seconds 120");
            return 2;
        }
        all.OfType<Kivo.Bench.Window.WindowBenchmark>().Single().Seconds = seconds;
        // Steps over the value, which would otherwise be taken for a benchmark name.
        i++;
        continue;
    }
    if (args[i] != "--soak-hours")
    {
        names.Add(args[i]);
        continue;
    }
    if (i + 1 >= args.Length || !double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hours) || !(hours > 0) || double.IsInfinity(hours))
    {
        Console.Error.WriteLine("--soak-hours needs a positive number of game hours, e.g. --soak-hours 24");
        return 2;
    }
    all.OfType<SoakBenchmark>().Single().Hours = hours;
    i++;
}
// Only names remain from here on: "--soak-hours 24 png" becomes just "png".
args = names.ToArray();

var unknown = args.Where(a => all.All(b => b.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown benchmark(s): {string.Join(", ", unknown)}; known: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}

// Filtering the full list keeps the ordinal name order whatever order was typed, and a name given
// twice runs once.
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
var report = new BenchReport();
var failed = 0;
foreach (var bench in chosen)
{
    report.Note($"benchmark {bench.Name}");
    // A benchmark that throws is counted and printed, and the rest still run.
    try
    {
        bench.Run(report);
    }
    catch (Exception e)
    {
        failed++;
        Console.Error.WriteLine($"benchmark {bench.Name} failed: {e}");
    }
}
return failed == 0 ? 0 : 1;
