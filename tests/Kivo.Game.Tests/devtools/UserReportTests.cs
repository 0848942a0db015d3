/*
 * Files user reports through the reporting client and opens the resulting zip to see what it
 * holds. SecretSettings plants known secrets in the settings, Report drives the client's two
 * callbacks by running frames, and Entries unpacks the archive for inspection. Secrets are handled
 * in two ways: a setting that is itself secret is left out and listed by name, while a secret
 * inside longer text is replaced by ReportSecrets.Blank. Data directory, screen capture, summary
 * source and current client are static, so a test sets those it needs before it makes a report.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Hosting.Recording;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.devtools;

public sealed class UserReportTests : IDisposable
{
    /// <summary>
    /// Distinctive strings, so that finding one anywhere in an archive can only mean a leak.
    /// </summary>
    private const string PassPhrase = "Zebra-Phrase-42";
    private const string AdKey = "adkey-9f8e7d";

    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public UserReportTests() => PlatformServices.DataDirectory = folder.Path;

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Covers the ways a secret can sit in the settings: under a key the game knows, under a key
    /// whose words give it away, inside a longer note, and as a bare copy under a harmless key. The
    /// last two settings are ordinary and must survive.
    /// </summary>
    private void SecretSettings()
    {
        var s = PlatformServices.Settings;
        s.SetString(Profile.PASSPHASE_SETTING, PassPhrase);
        s.SetString(Config.IS_DEFAULT_ID_SETTING, AdKey);
        s.SetString("advertiser_id", "3f2a-77");
        s.SetString("partnerApiKey", "kkk-111");
        s.SetString("note", $"phrase {PassPhrase} in a note");
        s.SetString("backup_of_phrase", PassPhrase);
        s.SetFloat("tunning_game_speed", 0.5f);
        s.SetInt("OPTION_SFX", 1);
    }

    /// <summary>Makes and files a report through the client, running frames until it answers.</summary>
    private UserReportResult Report(IUserReportingClient client)
    {
        UserReportResult? result = null;
        // Sending starts from the callback that delivers the finished report, and the result stays
        // null until the second callback answers. Both need frames to run, so the loop below has
        // to follow.
        client.CreateUserReport(report => client.SendUserReport(report, r => result = r));
        Assert.True(host.RunUntil(() =>
        {
            // A short pause between frames leaves time for work done on other threads.
            Thread.Sleep(1);
            return result is not null;
        }, 5_000), "the report was never filed");
        return result!;
    }

    /// <summary>
    /// The contents are copied into memory because the zip is closed on return. ToDictionary throws
    /// if two entries share a name.
    /// </summary>
    private static Dictionary<string, byte[]> Entries(string zipPath)
    {
        using var zip = ZipFile.OpenRead(zipPath);
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        });
    }

    [Fact]
    public void AReportArchiveHoldsItsPartsAndNoSecret()
    {
        // The secrets are stored before anything is logged or reported, so that the report can
        // recognise their values in free text.
        SecretSettings();
        PlatformServices.ScreenCapture = new RecordingCapture();
        Log.Info($"started with {PassPhrase} and {AdKey}");
        // The summary comes from a hook that returns free text, so a secret is put there too; it
        // must be blanked like one in the log.
        UserReporting.RunSummarySource = w => $"summary frames={w.Clock.FrameCount} secret={AdKey}";
        UserReporting.Configure();

        var result = Report(UserReporting.CurrentClient!);

        Assert.True(result.Succeeded, result.Error);
        var path = result.Location!;
        Assert.Equal(Path.Combine(folder.Path, "reports"), Path.GetDirectoryName(path));
        Assert.Matches(@"^report-\d{8}T\d{6}Z\.zip$", Path.GetFileName(path));
        var entries = Entries(path);
        // The list is exact, so an unexpected extra entry fails. No recorder is attached, hence
        // the entry that stands in for the recording.
        Assert.Equal(["log.txt", "report.json", "screenshot.png", UserReportArchive.NoRecordingEntry], entries.Keys.Order());
        Assert.Equal(RecordingCapture.Png, entries["screenshot.png"]);
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary files left

        // The unpacked contents are searched, because a secret in the compressed zip would not
        // show up as plain text.
        var everything = string.Join("\n", entries.Values.Select(Encoding.UTF8.GetString));
        foreach (var secret in new[] { PassPhrase, AdKey, "3f2a-77", "kkk-111" }) Assert.DoesNotContain(secret, everything);

        var log = Encoding.UTF8.GetString(entries["log.txt"]);
        Assert.Contains($"[info] started with {ReportSecrets.Blank} and {ReportSecrets.Blank}", log);
        using var json = JsonDocument.Parse(entries["report.json"]);
        var root = json.RootElement;
        Assert.Equal(BuildInfo.Version, root.GetProperty("game_version").GetString());
        Assert.Equal(BuildInfo.Commit, root.GetProperty("commit").GetString());
        Assert.False(string.IsNullOrWhiteSpace(root.GetProperty("os").GetString()));
        Assert.StartsWith("summary frames=", root.GetProperty("summary").GetString());
        var settings = root.GetProperty("settings");
        Assert.Equal(0.5, settings.GetProperty("tunning_game_speed").GetDouble(), 5);
        Assert.Equal(1, settings.GetProperty("OPTION_SFX").GetInt32());
        // The note keeps its other words and loses just the phrase, whereas backup_of_phrase,
        // whose whole value is the secret, is left out below.
        Assert.Equal($"phrase {ReportSecrets.Blank} in a note", settings.GetProperty("note").GetString());
        // Ordinal order puts capitals before small letters, which is why PASSPHASE comes ahead of
        // advertiser_id.
        Assert.Equal(["IS_DEFAULT_ID", "PASSPHASE", "advertiser_id", "backup_of_phrase", "partnerApiKey"],
            root.GetProperty("settings_left_out").EnumerateArray().Select(e => e.GetString()!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WithoutAWindowTheReportSaysWhyItHasNoScreenshot()
    {
        // This test sets up neither a screen capture nor a recorder; the archive must hold a text
        // giving the reason in place of each.
        var client = new DesktopUserReportingClient(folder.Path);

        var result = Report(client);

        var entries = Entries(result.Location!);
        Assert.Equal(["log.txt", "report.json", "screenshot-missing.txt", UserReportArchive.NoRecordingEntry], entries.Keys.Order());
        Assert.Contains("no window", Encoding.UTF8.GetString(entries["screenshot-missing.txt"]));
        Assert.Contains("not recorded", Encoding.UTF8.GetString(entries[UserReportArchive.NoRecordingEntry]));
    }

    [Fact]
    public void ARecordedRunsReportCarriesItsRecordingUpToTheFrameOfTheReport()
    {
        var recorder = new SessionRecorder(RecordingHeader.Of(host.World, demo: false, headless: true), new StateChecksum(null).Take, w => $"summary frames={w.Clock.FrameCount}");
        // Attached before the first step, so the recording counts frames from the start of the
        // run.
        host.World.Outside.Attach(recorder);
        host.Step(90);

        var result = Report(new DesktopUserReportingClient(folder.Path));

        var recording = SessionRecording.Read(Entries(result.Location!)[UserReportArchive.RecordingEntry]);
        Assert.Equal(RecordingEnd.Snapshot, recording.End);
        // The frame the report was asked in is the last one recorded, whole.
        Assert.Equal(91, recording.FrameCount);
        // 91 is the 90 frames stepped above plus the one in which the report was asked for. Frames
        // that run while the test waits for the answer are not included, and the summary was taken
        // at the same point.
        Assert.Equal("summary frames=91", recording.Summary);
        Assert.Single(recording.Checks);
    }

    [Fact]
    public void TwoReportsInOneSecondGetTwoArchives()
    {
        var report = new UserReport
        {
            CreatedUtc = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            GameVersion = "1", OperatingSystem = "os", Runtime = "rt", Summary = "summary",
            LogLines = [], Settings = [], SettingsLeftOut = [],
        };
        var dir = Path.Combine(folder.Path, "reports");

        var first = UserReportArchive.Write(report, dir);
        // The name is stamped to the second, so the same report gives the same name again. The
        // second write finds it taken and adds -2 instead of overwriting the first archive.
        var second = UserReportArchive.Write(report, dir);

        Assert.Equal("report-20250304T050607Z.zip", Path.GetFileName(first));
        Assert.Equal("report-20250304T050607Z-2.zip", Path.GetFileName(second));
    }

    [Fact]
    public void AReportThatCannotBeWrittenSaysWhy()
    {
        // A plain file already holds the folder's name, so the folder cannot be created. The
        // failure must come back as a result with an error, not as an exception.
        File.WriteAllText(Path.Combine(folder.Path, "reports"), "a file where the folder should be");
        var result = Report(new DesktopUserReportingClient(folder.Path));
        Assert.False(result.Succeeded);
        Assert.Contains("could not be written", result.Error);
    }

    /// <summary>
    /// Keys are judged by whole words, split at underscores, dots, hyphens and changes of case:
    /// ad_app_key and adAppKey are both secret. The harmless rows guard against matching bare
    /// letters, since keyboard_layout begins with "key" and width contains "id".
    /// </summary>
    [Theory]
    [InlineData("PASSPHASE", true)]
    [InlineData("IS_DEFAULT_ID", true)]
    [InlineData("ad_app_key", true)]
    [InlineData("adAppKey", true)]
    [InlineData("AdvertiserId", true)]
    [InlineData("cloud.auth-token", true)]
    [InlineData("OPTION_SFX", false)]
    [InlineData("tunning_game_speed", false)]
    [InlineData("MiniXPromoConfigVersion", false)]
    [InlineData("remote_config_url", false)]
    [InlineData("RatingRequestShown", false)]
    [InlineData("keyboard_layout", false)]
    [InlineData("width", false)]
    public void ASettingIsSecretByTheWordsOfItsKey(string key, bool secret) => Assert.Equal(secret, ReportSecrets.IsSecretKey(key));

    [Fact]
    public void TheConfigurationSetsUpADefaultClientOnlyWhenThereIsNone()
    {
        var mine = new DesktopUserReportingClient(Path.Combine(folder.Path, "elsewhere"));
        // The client is set before the component runs, and AssertSame below compares the
        // reference, so a replacement of the same type would fail.
        UserReporting.Configure(mine);
        var obj = new Kivo.Engine.Core.SceneObject(host.World, "Reporting");
        obj.AddComponent<UserReportingConfigureOnly>();
        host.Step();
        Assert.Same(mine, UserReporting.CurrentClient);

        using var next = new HeadlessHost();
        // Making the second host leaves no current client, which opens the way to the other case:
        // the component now has to create the default one.
        Assert.Null(UserReporting.CurrentClient);
        new Kivo.Engine.Core.SceneObject(next.World, "Reporting").AddComponent<UserReportingConfigureOnly>();
        next.Step();
        Assert.IsType<DesktopUserReportingClient>(UserReporting.CurrentClient);
    }
}
