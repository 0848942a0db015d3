namespace Kivo.Desktop.Tests.Support;

/// <summary>
/// The collections beside the default one (everything that runs the game in this process, one
/// test after another). Windows never open two at a time: the program's windows are one
/// collection, and the tests that open a window in this process run alone, after the others.
/// </summary>
public static class TestCollections
{
    /// <summary>The desktop program in its own window, driven with real input: one window at a time, beside the in-process tests.</summary>
    public const string ProgramWindows = "Program windows";

    /// <summary>Headless runs of the desktop program as its own process, beside everything else.</summary>
    public const string ProgramRuns = "Program runs";

    /// <summary>Tests that open a window in this process: alone, once every other collection is done.</summary>
    public const string WindowsInThisProcess = "Windows in this process";
}
