namespace Kivo.Bench;

/// <summary>One named benchmark; it reports its figures through <see cref="BenchReport"/>.</summary>
public interface IBenchmark
{
    /// <summary>Name used on the command line, e.g. "copy" or "physics".</summary>
    string Name { get; }

    /// <summary>Needs a window (skipped when none can be opened).</summary>
    bool NeedsWindow => false;

    void Run(BenchReport report);
}
