using System.Runtime.CompilerServices;

namespace Kivo.Engine.Tests.Platform;

/// <summary>
/// Points the default data directory at a temporary folder before any test runs, so a test that
/// reads the default never creates or touches the user's real data folder.
/// </summary>
internal static class IsolatedDataHome
{
    [ModuleInitializer]
    internal static void Initialize()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kivo-engine-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder);
    }
}
