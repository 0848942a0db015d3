using System.Text;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.services;

/// <summary>
/// One data folder and a loopback server for catalogues and videos; <see cref="Run"/> starts a run
/// of the game's promotion side as the boot stage does: the manager object with the built-in
/// catalogue, then the configuration read back with the catalogue address and version.
/// </summary>
internal sealed class PromoFixture : IDisposable
{
    public readonly TempFolder Data = new();
    public readonly CapturingLogSink Log = new();
    public readonly LoopbackHttpServer Server;
    public readonly Dictionary<string, int> Requests = new();
    public readonly Dictionary<string, (int Status, byte[] Body)> Routes = new();
    public TimeSpan VideoDelay = TimeSpan.Zero;
    public HeadlessHost? Host;
    public ScriptedVideoBackend Video = new();

    public PromoFixture()
    {
        Server = new LoopbackHttpServer(async context =>
        {
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            (int Status, byte[] Body) answer;
            lock (Routes)
            {
                Requests[path] = Requests.GetValueOrDefault(path) + 1;
                answer = Routes.TryGetValue(path, out var r) ? r : (404, Encoding.UTF8.GetBytes("not here"));
            }
            if (path.EndsWith(".mp4") && VideoDelay > TimeSpan.Zero) await Task.Delay(VideoDelay);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        });
    }

    public MiniXPromoManager Manager => MiniXPromoManager.Instance;

    public string Cache => Path.Combine(Data.Path, "MiniXPromo");

    public string Url(string path) => Server.Url(path);

    public void Serve(string path, string text, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(text), status);

    public void Serve(string path, byte[] body, int status = 200)
    {
        lock (Routes) Routes[path] = (status, body);
    }

    public int RequestsOf(string path)
    {
        lock (Routes) return Requests.GetValueOrDefault(path);
    }

    /// <summary>A catalogue entry as JSON; a downloaded one when <paramref name="video"/> names a served path.</summary>
    public string Entry(string id, string file, string? video = null, int version = 1, string? package = null, string? store = null) =>
        $"{{\"id\":\"{id}\",\"packageName\":\"{package ?? "com.test." + id}\",\"storeUrl\":\"{store ?? "https://store.test/" + id}\"," +
        $"\"file\":\"{file}\",\"videoUrl\":\"{(video is null ? "" : Url(video))}\",\"title\":\"Title {id}\",\"incentiveText\":\"Play {id}\",\"version\":{version}}}";

    public static string Catalogue(params string[] entries) => "{\"items\":[" + string.Join(",", entries) + "]}";

    /// <summary>
    /// A new run on the same data folder: remote values turn cross-promotion on (unless
    /// <paramref name="enabled"/> is false) with this catalogue address and version, the built-in
    /// catalogue is <paramref name="builtIn"/> (the game's own when null), then the values are read
    /// back, which starts the manager. Runs frames until the first search has ended.
    /// </summary>
    public MiniXPromoManager Run(string url, int version, string? builtIn = null, bool enabled = true, string installed = "", Action<MiniXPromoManager>? beforeInit = null)
    {
        Host?.Dispose();
        Host = new HeadlessHost(0.02f, seed: 1);
        PlatformServices.DataDirectory = Data.Path;
        VideoOutput.Backend = Video;
        ((MemoryCloudAnalytics)GamePlatform.Cloud.Analytics).SetAnalyticsCollectionEnabled(true);
        GameManager.ServicesOK = true; // events reach the cloud analytics at once
        PlatformServices.Settings.SetString("installed_apps", installed);
        var remote = new Dictionary<string, object>
        {
            ["mini_xpromo_start_hour"] = enabled ? 0 : -1,
            ["mini_xpromo_config_url"] = url,
            ["mini_xpromo_config_version"] = version,
        };
        JsonRecords.WriteFile(Path.Combine(Data.Path, HttpRemoteConfigService.CACHE_FILE), remote);
        var manager = MiniXPromoContent.Build(Host.World);
        if (builtIn is not null) manager.defaultConfig = builtIn;
        beforeInit?.Invoke(manager);
        Config.Instance.Init();
        Settle();
        return manager;
    }

    /// <summary>Runs frames until no search or download is under way (real time: the server answers on its own threads).</summary>
    public void Settle(float atLeastSeconds = 0.05f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        var start = Host!.World.Clock.Time;
        while (DateTime.UtcNow < deadline)
        {
            Host.Step();
            var busy = Manager.InitState == MiniXPromoManager.State.Initializing && Config.Instance.MiniXPromoEnabled
                       || Manager.Rotation == MiniXPromoManager.RotateState.Finding;
            if (!busy && Host.World.Clock.Time - start >= atLeastSeconds) return;
            Thread.Sleep(1);
        }
        throw new TimeoutException("The promotion manager did not settle");
    }

    public void Seconds(float seconds) => Host!.RunSeconds(seconds);

    /// <summary>The promotion's events in the cloud (the game's own events, such as the remote values read back, left out).</summary>
    public IReadOnlyList<(string Name, CloudParameter[]? Parameters)> Events =>
        ((MemoryCloudAnalytics)GamePlatform.Cloud.Analytics).Events.Where(e => !GameEvents.All.Contains(e.Name)).ToArray();

    public void Dispose()
    {
        Host?.Dispose();
        Server.Dispose();
        Log.Dispose();
        Data.Dispose();
    }
}
