using Kivo.Engine.Core;

namespace Kivo;

/// <summary>
/// The cloud, social, design-analytics and ad-mediation services the game reaches. Headless in-memory
/// defaults; the desktop start-up installs the file-backed ones. Reset with every new host, which
/// also closes the files of the services it replaces.
/// </summary>
public static class GamePlatform
{
    private static ICloudServices cloud = new HeadlessCloudServices();
    private static ISocialSdk social = new MemorySocialSdk();
    private static IDesignAnalytics designAnalytics = new MemoryDesignAnalytics();
    private static IAdMediation adMediation = new UnfilledAdNetwork();

    static GamePlatform() => StaticState.Register(Reset);

    public static ICloudServices Cloud
    {
        get => Volatile.Read(ref cloud);
        set => Volatile.Write(ref cloud, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static ISocialSdk Social
    {
        get => Volatile.Read(ref social);
        set => Volatile.Write(ref social, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The second analytics SDK (design events).</summary>
    public static IDesignAnalytics DesignAnalytics
    {
        get => Volatile.Read(ref designAnalytics);
        set => Volatile.Write(ref designAnalytics, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The ad-mediation SDK; none by default (nothing ever fills).</summary>
    public static IAdMediation AdMediation
    {
        get => Volatile.Read(ref adMediation);
        set => Volatile.Write(ref adMediation, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void Reset()
    {
        Close(Cloud.Analytics);
        Close(Social);
        Close(DesignAnalytics);
        Cloud = new HeadlessCloudServices();
        Social = new MemorySocialSdk();
        DesignAnalytics = new MemoryDesignAnalytics();
        AdMediation = new UnfilledAdNetwork();
    }

    private static void Close(object service) => (service as IDisposable)?.Dispose();
}
