using System.Text.Json;
using Kivo.Desktop.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>A player opens a rewarded video from the battle's HUD in the real window and lets it run out.</summary>
[Collection(TestCollections.ProgramWindows)]
public sealed class RewardedVideoWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // Developer panel buttons down the left edge (shown after Tab) and the HUD offer, in window pixels.
    // Rows of the developer command column (18 of them, sharing its height at 1280×720).
    private static int CommandRow(int i) =>
        (int)(TestPanelContent.CommandColumnTop + (720f - TestPanelContent.CommandColumnTop - TestPanelContent.CommandColumnBottom) * (i + 0.5f) / 18f);

    private static readonly (int X, int Y) SpawnZombie = (97, CommandRow(0));
    private static readonly (int X, int Y) KillAll = (97, CommandRow(3));
    private static readonly (int X, int Y) DestroyBuilding = (97, CommandRow(17));
    // Middle right, left of the developer column (the HUD's layout keeps it clear while the panels show).
    private static readonly (int X, int Y) Offer = ((int)(1280 - HudRowLayout.Margin - TestPanelContent.ButtonSize.X - HudRowLayout.Gap - RewardedOfferBuilder.Size.X / 2f), 360);
    private static readonly (int X, int Y) CloseAdvert = (1280 - 135, 45);

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void AVideoWatchedToItsEndFromTheHudMultipliesTheLastBuildingsCoins()
    {
        // Short adverts and loads, so the test waits seconds, not minutes; a player who has seen
        // the hints, so the developer panel's rows stand where CommandRow puts them.
        ShortAdvertSettings.WriteInto(data.Path, hintsSeen: true);
        using var game = new WindowGame($"--data-dir \"{data.Path}\"");
        game.WaitFor(() => game.Printed("keeping the defaults") || game.Printed("Remote configuration"), "the start");
        game.ShowDeveloperPanels();

        // Coins while the building stands: a zombie, killed from the panel (four coins, saved once
        // banked), then the building falls and the offer comes.
        game.Repeat(() =>
        {
            game.Click(SpawnZombie.X, SpawnZombie.Y);
            game.Click(KillAll.X, KillAll.Y);
            WindowGame.Await(() => CoinsOnDisk() > 0, TimeSpan.FromSeconds(3));
        }, () => CoinsOnDisk() > 0, "coins banked");
        bool Offered() => game.Printed("Rewarded offer:");
        game.Repeat(() =>
        {
            game.Click(DestroyBuilding.X, DestroyBuilding.Y);
            WindowGame.Await(Offered, TimeSpan.FromSeconds(2));
        }, Offered, "the rewarded offer");

        // An interstitial comes only at a level's end; should one cover the screen all the same, close it.
        game.Repeat(() =>
        {
            var covered = game.Count("covers the screen");
            if (covered > game.Count("closed after")) game.Click(CloseAdvert.X, CloseAdvert.Y);
            else game.Click(Offer.X, Offer.Y);
            WindowGame.Await(() => game.Count("covers the screen") > covered || game.Printed("rewarded video,"), TimeSpan.FromSeconds(1));
        }, () => game.Printed("rewarded video,"), "the rewarded video");
        game.WaitFor(() => Events("cloud").Contains("ad_rw_watched"), "the end of the video");

        var output = game.Stop();
        var summary = RunOutput.Summary(output);
        var offered = int.Parse(output.Split('\n').Last(l => l.Contains("Rewarded offer:")).Split("multiply ")[1].Split(' ')[0]);
        Assert.True(offered > 0, output);
        Assert.Equal(1, summary.Int("rewarded_watched"));
        Assert.True(summary.Int("banked_coins") >= offered * 5, output);
        Assert.True(summary.Int("analytics_events") >= 3, output);
        foreach (var sink in new[] { "cloud", "social", "design" })
            Assert.Equal(["ad_rw_clicked", "ad_rw_shown", "ad_rw_watched"], Events(sink).Where(e => e.StartsWith("ad_rw", StringComparison.Ordinal)));
        Assert.Contains(Lines("cloud"), l => l.GetProperty("name").GetString() == "ad_rw_watched"
            && l.GetProperty("parameters").GetProperty("place").GetString() == RewardedOffer.PLACE);
    }

    /// <summary>The coins in the save on disk; none while there is no readable save yet.</summary>
    private int? CoinsOnDisk()
    {
        try
        {
            var json = Kivo.Security.Decrypt(File.ReadAllText(data.File("save.dat")), Profile.DEFAULT_PASSPHASE);
            return JsonDocument.Parse(json).RootElement.GetProperty("nCoins").GetInt32();
        }
        catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException or JsonException)
        {
            return null;
        }
    }

    private IEnumerable<JsonElement> Lines(string sink)
    {
        var path = Path.Combine(data.Path, "analytics", $"{sink}-events.jsonl");
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private List<string> Events(string sink) => Lines(sink).Select(l => l.GetProperty("name").GetString() ?? "").ToList();
}
