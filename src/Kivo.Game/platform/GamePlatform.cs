using Kivo.Engine.Hosting;

namespace Kivo;

/// <summary>
/// The cloud and social services the game reaches. Headless in-memory defaults; the desktop
/// start-up installs the file-backed ones. Reset with every new host.
/// </summary>
public static class GamePlatform
{
    private static ICloudServices cloud = new HeadlessCloudServices();
    private static ISocialSdk social = new MemorySocialSdk();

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

    public static void Reset()
    {
        Cloud = new HeadlessCloudServices();
        Social = new MemorySocialSdk();
    }
}
