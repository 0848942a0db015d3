using Kivo.Engine.Core;

namespace Kivo.Engine.Platform;

/// <summary>
/// The services the platform gives the game: settings, data directory, files, resources,
/// clipboard, screen capture, opening addresses, quitting, the window, the main-thread dispatcher
/// and web downloads.
/// Each starts with a headless default; the desktop host installs its own at start-up. They are
/// kept per host (<see cref="HostScope"/>): a new host starts from the defaults, and hosts side by
/// side (tests run in parallel) never see each other's.
/// </summary>
public static class PlatformServices
{
    // One set per host (see HostScope): a new host starts from the headless defaults.
    private static readonly HostLocal<State> PerHost = new(static () => new State());

    // Holds no run state, so every host shares its connections.
    private static readonly Lazy<HttpDownloader> SharedDownloader = new(static () => new HttpDownloader());

    // The services are swapped whole (a reference write), so reading them from any thread needs no lock.
    private sealed class State
    {
        public readonly object Gate = new();
        public string? DataDirectory;
        public ISettingsStore? Settings;
        public bool SettingsIsDefault;
        public volatile IFileSystem Files = new LocalFileSystem();
        public volatile IResources Resources = new ResourceLibrary();
        public volatile IClipboard Clipboard = new MemoryClipboard();
        public volatile IScreenCapture ScreenCapture = new HeadlessScreenCapture();
        public volatile IUrlOpener UrlOpener = new LoggingUrlOpener();
        public volatile IQuitService QuitService = new WorldQuitService();
        public volatile IWindowControl Window = new HeadlessWindowControl();
        public readonly MainThreadDispatcher Dispatcher = new();
        public HttpDownloader? Downloader;
    }

    /// <summary>
    /// The persistent data directory, created on first use. Setting it (e.g. from --data-dir)
    /// also moves the default settings store there.
    /// </summary>
    public static string DataDirectory
    {
        get
        {
            var state = PerHost.Value;
            string dir;
            lock (state.Gate) dir = state.DataDirectory ??= DataDirectories.Default();
            Directory.CreateDirectory(dir);
            return dir;
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            var full = Path.GetFullPath(value);
            var state = PerHost.Value;
            lock (state.Gate)
            {
                if (state.DataDirectory == full) return;
                if (state.SettingsIsDefault && state.Settings is JsonFileSettingsStore old) old.FlushPending();
                state.DataDirectory = full;
                if (state.SettingsIsDefault)
                {
                    state.Settings = null;
                    state.SettingsIsDefault = false;
                }
            }
        }
    }

    /// <summary>The key-value settings store; by default "settings.json" in the data directory.</summary>
    public static ISettingsStore Settings
    {
        get
        {
            var state = PerHost.Value;
            lock (state.Gate)
            {
                if (state.Settings is not null) return state.Settings;
            }
            var path = Path.Combine(DataDirectory, JsonFileSettingsStore.DefaultFileName);
            lock (state.Gate)
            {
                if (state.Settings is null)
                {
                    state.Settings = new JsonFileSettingsStore(path);
                    state.SettingsIsDefault = true;
                }
                return state.Settings;
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var state = PerHost.Value;
            lock (state.Gate)
            {
                state.Settings = value;
                state.SettingsIsDefault = false;
            }
        }
    }

    /// <summary>The settings store if one was made, without making it.</summary>
    internal static ISettingsStore? SettingsIfMade
    {
        get
        {
            var state = PerHost.Value;
            lock (state.Gate) return state.Settings;
        }
    }

    /// <summary>The files saved data goes through; tests install one that fails on purpose.</summary>
    public static IFileSystem Files
    {
        get => PerHost.Value.Files;
        set => PerHost.Value.Files = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IResources Resources
    {
        get => PerHost.Value.Resources;
        set => PerHost.Value.Resources = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IClipboard Clipboard
    {
        get => PerHost.Value.Clipboard;
        set => PerHost.Value.Clipboard = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IScreenCapture ScreenCapture
    {
        get => PerHost.Value.ScreenCapture;
        set => PerHost.Value.ScreenCapture = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IUrlOpener UrlOpener
    {
        get => PerHost.Value.UrlOpener;
        set => PerHost.Value.UrlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IQuitService QuitService
    {
        get => PerHost.Value.QuitService;
        set => PerHost.Value.QuitService = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The window: full screen or not (headless, a stand-in that only remembers).</summary>
    public static IWindowControl Window
    {
        get => PerHost.Value.Window;
        set => PerHost.Value.Window = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static MainThreadDispatcher Dispatcher
    {
        get => PerHost.Value.Dispatcher;
    }

    /// <summary>The HTTP GET helper: one shared by every host unless a host installs its own.</summary>
    public static HttpDownloader Downloader
    {
        get
        {
            var state = PerHost.Value;
            lock (state.Gate) return state.Downloader ?? SharedDownloader.Value;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var state = PerHost.Value;
            lock (state.Gate) state.Downloader = value;
        }
    }

    /// <summary>Hooks the platform into a world's frame (dispatcher at frame start, settings at frame end).</summary>
    public static void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetSystem<PlatformFrameSystem>();
    }
}
