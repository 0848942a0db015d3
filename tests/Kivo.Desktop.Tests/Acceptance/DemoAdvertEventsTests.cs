using System.Text.Json;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>The demo, left to play by itself headless, leaves every advert event in each of the three analytics files.</summary>
public sealed class DemoAdvertEventsTests : IDisposable
{
    private static readonly string[] AdvertEvents =
    [
        "ad_fs_requested", "ad_fs_ready", "ad_fs_load_failed", "ad_fs_not_ready", "ad_fs_shown", "ad_fs_show_failed", "ad_fs_clicked",
        "ad_rw_clicked", "ad_rw_not_available", "ad_rw_show_failed", "ad_rw_shown", "ad_rw_watched",
        "fs_as_rw_shown", "fs_as_rw_watched", "fs_as_rw_failed",
    ];

    private static readonly string[] Files = ["cloud-events.jsonl", "social-events.jsonl", "design-events.jsonl"];

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void EveryAdvertEventReachesTheThreeAnalyticsFilesWithinAFewMinutesOfTheDemo()
    {
        // Short adverts and loads; the caps and the battle keep their own pace.
        File.WriteAllText(data.File("settings.json"), """
            { "int": { "ads_load_latency_ms": 250, "social_sdk_startup_ms": 0 }, "float": { "ads_rewarded_seconds": 0.5, "ads_interstitial_seconds": 0.5 }, "string": {} }
            """);
        using var game = new GameSession(data.Path, demo: true);

        // Eight minutes of the demo at most; interstitials come at the levels' ends only, and the
        // story is told in about four.
        var frame = 0;
        game.RunUntil(() => ++frame % 60 == 0 && Missing().Count == 0, 8 * 60 * 60);
        Console.WriteLine($"demo advert story told in {game.Host.FramesRun / 60} s");

        Assert.True(Missing().Count == 0, $"after {game.Host.FramesRun / 60} s of the demo, missing: {string.Join(", ", Missing())}");
        // The stand-ins serve the HUD's offer and carry its place.
        var cloud = Lines("cloud-events.jsonl").ToList();
        Assert.All(cloud.Where(e => e.Name.StartsWith("fs_as_rw_", StringComparison.Ordinal) && e.Name != "fs_as_rw_failed"),
            e => Assert.Equal(RewardedOffer.PLACE, e.Place));
        Assert.False(game.World.FindFirst<Config>()!.InterstitialAsRewadedVideo); // the server's value is off again
    }

    private List<string> Missing() =>
        Files.SelectMany(file =>
        {
            var names = Lines(file).Select(e => e.Name).ToHashSet();
            return AdvertEvents.Where(e => !names.Contains(e)).Select(e => $"{e} in {file}");
        }).ToList();

    private IEnumerable<(string Name, string? Place)> Lines(string file)
    {
        var path = Path.Combine(data.Path, "analytics", file);
        if (!File.Exists(path)) yield break;
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream)) text = reader.ReadToEnd();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            var place = root.TryGetProperty("parameters", out var p) && p.TryGetProperty("place", out var v) ? v.GetString() : null;
            yield return (root.GetProperty("name").GetString()!, place);
        }
    }
}
