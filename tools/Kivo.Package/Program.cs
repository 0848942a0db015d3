/*
 * Runs the packager from the command line: parse, find the repository, then make the packages. The
 * exit code is 0 for success or help, 1 when a package cannot be made, and 2 for bad arguments or
 * a start outside the repository.
 */
namespace Kivo.Package;

internal static class Program
{
    private static int Main(string[] args)
    {
        var (options, problem) = PackageOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"package: {problem}");
            Console.Error.WriteLine(PackageOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(PackageOptions.Usage);
            return 0;
        }
        var repository = FindRepository(Directory.GetCurrentDirectory());
        if (repository is null)
        {
            Console.Error.WriteLine("package: run this inside the Kivo repository (no Kivo.sln found here or above)");
            return 2;
        }
        // A relative --out is resolved against the current directory, even when that is a
        // subfolder of the repository.
        var output = Path.GetFullPath(options.OutputDirectory ?? Path.Combine(repository, "artifacts", "packages"));
        try
        {
            new Packager(repository, output, Console.Out).Make(options.Targets, options.KeepWork);
            return 0;
        }
        catch (PackageException e)
        {
            // Only PackageException becomes a one-line message; other exceptions leave Main
            // unhandled.
            Console.Error.WriteLine($"package: {e.Message}");
            return 1;
        }
    }

    private static string? FindRepository(string start)
    {
        // Checks the start folder first, then each parent; Parent is null at the root, which ends
        // the search.
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kivo.sln"))) return folder.FullName;
        return null;
    }
}
