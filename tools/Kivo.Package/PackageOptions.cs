/*
 * Turns the command line into options or one error sentence, never both. Parse reads the arguments
 * left to right and returns at the first mistake, so an unknown option after --help still gives an
 * error. Runtime names are looked up through PackageTarget, and nothing is checked on disk.
 */
namespace Kivo.Package;

/// <summary>What tools/package.sh was asked for; any mistake is one sentence for the usage text.</summary>
internal sealed record PackageOptions
{
    public const string Usage = """
        usage: tools/package.sh [--out DIR] [--keep-work] [RID...]
          RID          linux-x64 (the default), win-x64, osx-arm64; several may be given
          --out DIR    where the archives are written (default: artifacts/packages in the repository)
          --keep-work  keep the unpacked layout of each package under DIR/work for inspection
        """;

    public required IReadOnlyList<PackageTarget> Targets { get; init; }
    /// <summary>
    /// Null when --out was not given; Main then falls back to artifacts/packages in the repository.
    /// </summary>
    public string? OutputDirectory { get; init; }
    public bool KeepWork { get; init; }
    public bool Help { get; init; }

    public static (PackageOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var targets = new List<PackageTarget>();
        string? output = null;
        var keep = false;
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--keep-work":
                    keep = true;
                    break;
                case "--out":
                    // A following "--" word counts as the next option, so "--out --keep-work" is
                    // an error, not a folder with that name.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--out needs a directory");
                    // Advancing i consumes the directory, so the loop does not read it again as a
                    // runtime.
                    output = args[++i];
                    break;
                default:
                {
                    var arg = args[i];
                    if (arg.StartsWith('-')) return (null, $"unknown option '{arg}'");
                    var target = PackageTarget.Find(arg);
                    if (target is null)
                        return (null, $"no package is made for the runtime '{arg}'; the runtimes are {string.Join(", ", PackageTarget.All.Select(t => t.RuntimeIdentifier))}");
                    // Targets keep the order given and repeats are dropped: "win-x64 linux-x64
                    // win-x64" gives two packages, Windows first.
                    if (!targets.Contains(target)) targets.Add(target);
                    break;
                }
            }
        }
        // The default is whichever target stands first in PackageTarget.All, so reordering that
        // list changes it and the usage text must follow.
        if (targets.Count == 0) targets.Add(PackageTarget.All[0]);
        return (new PackageOptions { Targets = targets, OutputDirectory = output, KeepWork = keep, Help = help }, null);
    }
}
