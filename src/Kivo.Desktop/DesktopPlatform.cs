/*
 * Fills the process-wide PlatformServices and then attaches them to the host's world, with one
 * method for each kind of host.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Platform;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Platform;
using Kivo.Engine.Raylib.Video;

namespace Kivo.Desktop;

/// <summary>Installs the desktop's platform services (data directory, clipboard, screenshots, opener, video decoding) once the host is up.</summary>
internal static class DesktopPlatform
{
    /// <summary>
    /// The clipboard, screen capture, opener and window services are left as they were, since no
    /// window exists to back them.
    /// </summary>
    public static void InstallHeadless(World world, string dataDirectory)
    {
        PlatformServices.DataDirectory = dataDirectory;
        FfmpegVideoBackend.Install();
        PlatformServices.AttachTo(world);
    }

    public static void InstallWindow(RaylibHost host, string dataDirectory)
    {
        PlatformServices.DataDirectory = dataDirectory;
        PlatformServices.Clipboard = new RaylibClipboard();
        PlatformServices.ScreenCapture = host.ScreenCapture;
        PlatformServices.UrlOpener = new DesktopUrlOpener();
        PlatformServices.Window = new RaylibWindowControl();
        FfmpegVideoBackend.Install();
        // Comes last, once each service above is in place.
        PlatformServices.AttachTo(host.World);
    }
}
