using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Video;
using Kivo.Game.Tests.services;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

/// <summary>
/// Something other than a regular file where a file the game reads belongs (a named pipe, a
/// folder, a device, a link to one): the game says what it found, in one clear line, at once, and
/// reads nothing from it.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    // A guard against a hang, not a timing check.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new();
    private readonly CapturingLogSink log = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        folder.Dispose();
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "save", "settings", "remote values", "catalogue", "clip" })
            foreach (var kind in SpecialFiles.Kinds)
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFileThatIsNotARegularFileIsRefusedAtOnceWithALineNamingWhatItIs(string file, string kind)
    {
        // On a worker, so a reader that blocks fails the test instead of holding the run.
        var (path, named, line) = await Task.Run(() => Read(file, kind)).WaitAsync(Patience);
        Assert.True(line is not null, $"nothing said about the {file} at '{path}'; log: {string.Join(" | ", log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)))}");
        Assert.Contains(path, line);
        Assert.Contains(named, line);
        Assert.Contains("not a regular file", line);
    }

    // Puts the special file in place, starts what reads it, and returns its path, the words that
    // must name it and the line the game gave (the problem shown, or the warning logged).
    private (string Path, string Named, string? Line) Read(string file, string kind)
    {
        host = new HeadlessHost();
        PlatformServices.DataDirectory = folder.Path;
        switch (file)
        {
            case "save":
            {
                var path = folder.File("save.dat");
                var named = SpecialFiles.Make(kind, path);
                return (path, named, Profile.Instance.SaveProblem);
            }
            case "settings":
            {
                var path = folder.File(JsonFileSettingsStore.DefaultFileName);
                var named = SpecialFiles.Make(kind, path);
                var store = new JsonFileSettingsStore(path);
                store.GetInt("any", 0);
                return (path, named, store.WriteProblem ?? Logged(path));
            }
            case "remote values":
            {
                var path = folder.File(HttpRemoteConfigService.CACHE_FILE);
                var named = SpecialFiles.Make(kind, path);
                var service = new HttpRemoteConfigService(null, path, TimeSpan.FromSeconds(1));
                service.SetDefaults([new("games_for_rating", 20)]);
                return (path, named, Logged(path));
            }
            case "catalogue":
            {
                var path = Path.Combine(folder.Path, "MiniXPromo", MiniXPromoManager.MINI_XPROMO_CONFIG_FILE);
                var named = SpecialFiles.Make(kind, path);
                PlatformServices.Settings.SetInt(MiniXPromoManager.MINI_XPROMO_CONFIG_VERSION, 5);
                StartPromotion("", 5, PromoFixture.Catalogue());
                return (path, named, Logged(path));
            }
            default:
            {
                var path = Path.Combine(folder.Path, "MiniXPromo", "clip.mp4");
                var named = SpecialFiles.Make(kind, path);
                File.WriteAllText(path + MiniXPromoItem.VERSION_SUFFIX, "1");
                var entry = "{\"id\":\"clip\",\"file\":\"clip.mp4\",\"videoUrl\":\"http://127.0.0.1:9/clip.mp4\",\"version\":1}";
                StartPromotion("", 0, PromoFixture.Catalogue(entry));
                return (path, named, Logged(path));
            }
        }
    }

    private void StartPromotion(string url, int version, string builtIn)
    {
        VideoOutput.Backend = new ScriptedVideoBackend();
        JsonRecords.WriteFile(folder.File(HttpRemoteConfigService.CACHE_FILE), new Dictionary<string, object>
        {
            ["mini_xpromo_start_hour"] = 0,
            ["mini_xpromo_config_url"] = url,
            ["mini_xpromo_config_version"] = version,
        });
        var manager = MiniXPromoContent.Build(host!.World);
        manager.defaultConfig = builtIn;
        Config.Instance.Init();
        host.Step(5);
    }

    private string? Logged(string path) =>
        log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)).FirstOrDefault(m => m.Contains(path) && m.Contains("not a regular file"));
}
