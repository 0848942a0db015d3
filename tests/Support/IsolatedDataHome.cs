using System.Runtime.CompilerServices;

namespace Kivo.Tests.Support;

/// <summary>
/// Points the default data directory at a fresh temporary folder before any test runs, so tests
/// that rely on the default never read or write the user's real saves and settings. Linked into
/// every test project.
/// </summary>
internal static class IsolatedDataHome
{
    [ModuleInitializer]
    internal static void Initialize()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kivo-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
    }
}
