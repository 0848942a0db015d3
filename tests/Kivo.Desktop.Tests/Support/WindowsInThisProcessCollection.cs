namespace Kivo.Desktop.Tests.Support;

/// <summary>Windows opened in this process: alone, after every other collection.</summary>
[CollectionDefinition(TestCollections.WindowsInThisProcess, DisableParallelization = true)]
public sealed class WindowsInThisProcessCollection;
