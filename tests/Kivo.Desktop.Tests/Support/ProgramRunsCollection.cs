namespace Kivo.Desktop.Tests.Support;

/// <summary>Headless runs of the program, one at a time, beside everything else.</summary>
[CollectionDefinition(TestCollections.ProgramRuns)]
public sealed class ProgramRunsCollection;
