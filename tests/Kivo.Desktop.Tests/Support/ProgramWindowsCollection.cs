namespace Kivo.Desktop.Tests.Support;

/// <summary>The program's windows, one at a time, beside the in-process tests.</summary>
[CollectionDefinition(TestCollections.ProgramWindows)]
public sealed class ProgramWindowsCollection;
