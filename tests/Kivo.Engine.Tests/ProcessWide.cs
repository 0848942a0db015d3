namespace Kivo.Engine.Tests;

/// <summary>
/// Tests that change or count what the whole process shares (environment variables, Jitter2's
/// worker threads, the game-statics resets of <see cref="Core.StaticState"/>) run alone, after the
/// others have finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
