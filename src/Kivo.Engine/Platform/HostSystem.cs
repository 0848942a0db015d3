using System.Runtime.InteropServices;

namespace Kivo.Engine.Platform;

/// <summary>The desktop operating systems whose conventions the game follows.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Which <see cref="HostSystem"/> this process runs on.</summary>
public static class HostSystems
{
    public static HostSystem Current =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostSystem.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostSystem.MacOS
        : HostSystem.Linux;
}
