/*
 * Checks which data directory is computed for Linux, Windows and macOS from given environment
 * values, and which system the running machine is taken for. The system, the variable lookup and
 * the fallback profile are passed in to DataDirectories.For, so one machine can check the rules of
 * all three systems without changing its real environment.
 */
using Kivo.Engine.Platform;

namespace Kivo.Engine.Tests.Platform;

/// <summary>The default data directory after each system's convention: computed, never made.</summary>
public sealed class DataDirectoriesTests
{
    [Theory]
    [InlineData(HostSystem.Linux, "HOME=/home/ann", "/home/ann/.local/share/kivo")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann;XDG_DATA_HOME=/data/ann", "/data/ann/kivo")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann;XDG_DATA_HOME=/data/ann/", "/data/ann/kivo")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann;XDG_DATA_HOME=relative/data", "/home/ann/.local/share/kivo")]
    [InlineData(HostSystem.Linux, "HOME=/home/ann;XDG_DATA_HOME=", "/home/ann/.local/share/kivo")]
    [InlineData(HostSystem.Linux, "", "/profile/.local/share/kivo")]
    [InlineData(HostSystem.Windows, @"LOCALAPPDATA=C:\Users\ann\AppData\Local;USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Local\Kivo")]
    [InlineData(HostSystem.Windows, @"USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Local\Kivo")]
    [InlineData(HostSystem.Windows, @"LOCALAPPDATA=relative;USERPROFILE=D:\ann", @"D:\ann\AppData\Local\Kivo")]
    [InlineData(HostSystem.Windows, @"LOCALAPPDATA=\\server\ann\local", @"\\server\ann\local\Kivo")]
    [InlineData(HostSystem.Windows, "XDG_DATA_HOME=/data/ann;USERPROFILE=C:\\Users\\ann", @"C:\Users\ann\AppData\Local\Kivo")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann", "/Users/ann/Library/Application Support/Kivo")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/data/ann", "/Users/ann/Library/Application Support/Kivo")]
    public void EachSystemKeepsDataWhereItsConventionSays(HostSystem system, string environment, string expected)
    {
        // "A=1;B=2" becomes a table of two names. Splitting at the first '=' only keeps a later
        // '=' inside the value, and dropping empty entries avoids a pair with no second half.
        var values = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => (string?)pair[1]);
        var profile = system == HostSystem.Windows ? @"C:\Profile" : "/profile";
        // The directory may already exist on the machine running the test, so the check is that
        // the call leaves its existence unchanged.
        var before = Directory.Exists(expected);

        Assert.Equal(expected, DataDirectories.For(system, name => values.GetValueOrDefault(name), profile));
        Assert.Equal(before, Directory.Exists(expected));
    }

    [Fact]
    public void ThisMachineIsOneOfTheKnownSystems()
    {
        var expected = OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;
        Assert.Equal(expected, HostSystems.Current);
    }
}
