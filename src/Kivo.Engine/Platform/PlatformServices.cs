using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// The services the platform gives the game: settings, data directory, files, resources,
/// clipboard, screen capture, opening addresses, quitting, the main-thread dispatcher and web
/// downloads.
/// Each starts with a headless default; the desktop host installs its own at start-up. Every new
/// host resets them (through <see cref="StaticState"/>), so a test never sees another's.
/// </summary>
public static class PlatformServices
{
    private static readonly object Gate = new();
    private static string? dataDirectory;
    private static ISettingsStore? settings;
    private static bool settingsIsDefault;
    private static IFileSystem files = new LocalFileSystem();
    private static IResources resources = new ResourceLibrary();
    private static IClipboard clipboard = new MemoryClipboard();
    private static IScreenCapture screenCapture = new HeadlessScreenCapture();
    private static IUrlOpener urlOpener = new LoggingUrlOpener();
    private static IQuitService quitService = new WorldQuitService();
    private static MainThreadDispatcher dispatcher = new();
    private static HttpDownloader? downloader;

    static PlatformServices() => StaticState.Register(Reset);

    /// <summary>
    /// The persistent data directory, created on first use. Setting it (e.g. from --data-dir)
    /// also moves the default settings store there.
    /// </summary>
    public static string DataDirectory
    {
        get
        {
            string dir;
            lock (Gate) dir = dataDirectory ??= DataDirectories.Default();
            Directory.CreateDirectory(dir);
            return dir;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            var full = Path.GetFullPath(value);
            lock (Gate)
            {
                if (dataDirectory == full) return;
                if (settingsIsDefault && settings is JsonFileSettingsStore old) old.FlushPending();
                dataDirectory = full;
                if (settingsIsDefault)
                {
                    settings = null;
                    settingsIsDefault = false;
                }
            }
        }
    }

    /// <summary>The key-value settings store; by default "settings.json" in the data directory.</summary>
    public static ISettingsStore Settings
    {
        get
        {
            lock (Gate)
            {
                if (settings is not null) return settings;
            }
            var path = Path.Combine(DataDirectory, JsonFileSettingsStore.DefaultFileName);
            lock (Gate)
            {
                if (settings is null)
                {
                    settings = new JsonFileSettingsStore(path);
                    settingsIsDefault = true;
                }
                return settings;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                settings = value;
                settingsIsDefault = false;
            }
        }
    }

    /// <summary>The settings store if one was made, without making it.</summary>
    internal static ISettingsStore? SettingsIfMade
    {
        get { lock (Gate) return settings; }
    }

    /// <summary>The files saved data goes through; tests install one that fails on purpose.</summary>
    public static IFileSystem Files
    {
        get { lock (Gate) return files; }
        set { lock (Gate) files = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static IResources Resources
    {
        get { lock (Gate) return resources; }
        set { lock (Gate) resources = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static IClipboard Clipboard
    {
        get { lock (Gate) return clipboard; }
        set { lock (Gate) clipboard = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static IScreenCapture ScreenCapture
    {
        get { lock (Gate) return screenCapture; }
        set { lock (Gate) screenCapture = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static IUrlOpener UrlOpener
    {
        get { lock (Gate) return urlOpener; }
        set { lock (Gate) urlOpener = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static IQuitService QuitService
    {
        get { lock (Gate) return quitService; }
        set { lock (Gate) quitService = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    public static MainThreadDispatcher Dispatcher
    {
        get { lock (Gate) return dispatcher; }
    }

    /// <summary>The shared HTTP GET helper, made on first use.</summary>
    public static HttpDownloader Downloader
    {
        get { lock (Gate) return downloader ??= new HttpDownloader(); }
        set { lock (Gate) downloader = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>Hooks the platform into a world's frame (dispatcher at frame start, settings at frame end).</summary>
    public static void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<PlatformFrameSystem>();
    }

    private static void Reset()
    {
        lock (Gate)
        {
            dataDirectory = null;
            settings = null;
            settingsIsDefault = false;
            files = new LocalFileSystem();
            resources = new ResourceLibrary();
            clipboard = new MemoryClipboard();
            screenCapture = new HeadlessScreenCapture();
            urlOpener = new LoggingUrlOpener();
            quitService = new WorldQuitService();
            dispatcher.Clear();
            dispatcher = new MainThreadDispatcher();
            // The downloader holds no run state; keep its connections.
        }
    }
}
