using Kivo.Engine.Raylib.Hosting;

namespace Kivo.Desktop;

/// <summary>Installs the desktop's platform services (data directory, clipboard, screenshots, opener).</summary>
internal static class DesktopPlatform
{
    public static void InstallHeadless(string dataDirectory)
    {
    }

    public static void InstallWindow(RaylibHost host, string dataDirectory)
    {
    }
}
