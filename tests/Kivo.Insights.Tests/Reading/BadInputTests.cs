using System.Globalization;
using System.Text.Json;
using Kivo.Insights.Tests.Support;

namespace Kivo.Insights.Tests.Reading;

/// <summary>
/// Damaged, odd and disagreeing analytics files: each case changes one thing in a small clean
/// session and says what the report must make of it. Nothing here is fatal.
/// </summary>
public sealed class BadInputTests
{
    private static readonly DateTime Start = new(2026, 4, 1, 10, 0, 0, DateTimeKind.Utc);

    private sealed record Event(double Seconds, string Name, (string Key, string Value)[] Parameters);

    // 12 events: the session's story, one interstitial, one rewarded video, one promotion show.
    private static readonly Event[] Story =
    [
        new(0, "session_start", [("mode", "play")]),
        new(0.1, "remote_config", [("interstitial_capping_time", "60")]),
        new(1, "level_start", [("level", "1"), ("round", "0")]),
        new(60, "ad_fs_requested", []),
        new(60.3, "ad_fs_shown", []),
        new(70, "rewarded_offer_shown", [("place", "hud")]),
        new(75, "ad_rw_clicked", [("place", "hud")]),
        new(75.3, "ad_rw_shown", [("place", "hud")]),
        new(81, "ad_rw_watched", [("place", "hud")]),
        new(90, "mini_cross_show", [("id", "farm")]),
        new(300, "level_complete", [("level", "1"), ("round", "0"), ("seconds", "299"), ("coins", "50"), ("buildings", "3")]),
        new(400, "session_end", [("seconds", "400")]),
    ];

    private static string Time(double seconds) => Start.AddSeconds(seconds).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    private static string Line(Event e, bool withParameters, string? time = null)
    {
        var parameters = withParameters && e.Parameters.Length > 0
            ? ",\"parameters\":{" + string.Join(",", e.Parameters.Select(p => $"\"{p.Key}\":{JsonSerializer.Serialize(p.Value)}")) + "}"
            : "";
        return $"{{\"time\":\"{time ?? Time(e.Seconds)}\",\"name\":\"{e.Name}\"{parameters}}}";
    }

    /// <summary>The three sinks' lines of a list of events, as the game writes them.</summary>
    private sealed class Sinks(IEnumerable<Event> events)
    {
        public readonly List<string> Cloud = events.Select(e => Line(e, true)).ToList();
        public readonly List<string> Social = events.Select(e => Line(e, true)).ToList();
        public readonly List<string> Design = events.Select(e => Line(e, false)).ToList();

        public AnalyticsFolder WriteTo(AnalyticsFolder folder) => folder
            .Write("cloud-events.jsonl", Cloud).Write("social-events.jsonl", Social).Write("design-events.jsonl", Design);
    }

    public sealed record Expected(int Events, int Torn = 0, int NotAnEvent = 0, int BadTime = 0, int Disagree = 0, int Unknown = 0, int Requested = 1, int Watched = 1);

    public static TheoryData<string, Func<AnalyticsFolder, AnalyticsFolder>, Expected> Cases => new()
    {
        { "clean", f => new Sinks(Story).WriteTo(f), new Expected(12) },
        { "blank lines and CRLF line ends", f =>
            {
                var s = new Sinks(Story);
                s.Cloud.Insert(3, "");
                s.Social.Insert(5, "   ");
                return s.WriteTo(f).WriteRaw("design-events.jsonl", string.Concat(s.Design.Select(l => l + "\r\n")));
            }, new Expected(12) },
        // A crash mid-write: the design file's last line is half there.
        { "torn last line", f =>
            {
                var s = new Sinks(Story);
                var last = s.Design[^1];
                s.Design.RemoveAt(s.Design.Count - 1);
                return s.WriteTo(f).WriteRaw("design-events.jsonl", string.Concat(s.Design.Select(l => l + "\n")) + last[..(last.Length / 2)]);
            }, new Expected(12, Torn: 1) },
        // The cut line's end was never written and the next event went on after it.
        { "torn line written on", f =>
            {
                var s = new Sinks(Story);
                s.Cloud[4] = s.Cloud[4][..20] + s.Cloud[5];
                s.Cloud.RemoveAt(5);
                return s.WriteTo(f);
            }, new Expected(12, Torn: 1) },
        { "a line that is not JSON", f =>
            {
                var s = new Sinks(Story);
                s.Social.Insert(6, "hello \u0000 world");
                return s.WriteTo(f);
            }, new Expected(12, Torn: 1) },
        { "JSON that is not an event", f =>
            {
                var s = new Sinks(Story);
                s.Cloud.Insert(2, $"{{\"time\":\"{Time(0.5)}\",\"parameters\":{{}}}}");
                s.Cloud.Insert(2, "[1,2,3]");
                return s.WriteTo(f);
            }, new Expected(12, NotAnEvent: 2) },
        { "an unknown event in every sink", f => new Sinks(Story.Append(new Event(390, "mystery_event", [("x", "1")])).OrderBy(e => e.Seconds)).WriteTo(f),
            new Expected(13, Unknown: 1) },
        // One sink's copy has no usable time; the others give it its time.
        { "a bad time in one sink", f =>
            {
                var s = new Sinks(Story);
                s.Cloud[4] = Line(Story[4], true, "yesterday");
                return s.WriteTo(f);
            }, new Expected(12, BadTime: 1) },
        // No sink has a time for it: it keeps its place, at the time of the event before it.
        { "a bad time in every sink", f =>
            {
                var s = new Sinks(Story);
                s.Cloud[4] = Line(Story[4], true, "1970-01-01T00:00:00Z");
                s.Social[4] = Line(Story[4], true, "12:00");
                s.Design[4] = Line(Story[4], false).Replace($"\"{Time(60.3)}\"", "42");
                return s.WriteTo(f);
            }, new Expected(12, BadTime: 3) },
        // The sinks hold the same event with different values: counted once, the cloud's value.
        { "the sinks disagree on a parameter", f =>
            {
                var s = new Sinks(Story);
                s.Social[9] = s.Social[9].Replace("farm", "racer");
                return s.WriteTo(f);
            }, new Expected(12, Disagree: 1) },
        // A write failed in one sink, a different one in another: every event still counts once.
        { "each sink lost a different event", f =>
            {
                var s = new Sinks(Story);
                s.Design.RemoveAt(4);
                s.Cloud.RemoveAt(8);
                s.Social.RemoveAt(0);
                return s.WriteTo(f);
            }, new Expected(12) },
        { "one sink has no file", f =>
            {
                var s = new Sinks(Story);
                return f.Write("social-events.jsonl", s.Social).Write("design-events.jsonl", s.Design);
            }, new Expected(12) },
        // Rotated files are read oldest first, and their split need not be the same in each sink.
        { "rotated files", f =>
            {
                var s = new Sinks(Story);
                return f.Write("design-events.jsonl.2", s.Design[..4]).Write("design-events.jsonl.1", s.Design[4..9]).Write("design-events.jsonl", s.Design[9..])
                    .Write("cloud-events.jsonl.1", s.Cloud[..7]).Write("cloud-events.jsonl", s.Cloud[7..]).Write("social-events.jsonl", s.Social);
            }, new Expected(12) },
        // The design sink kept an older session the others have rotated away: it counts too.
        { "an older session only one sink still has", f =>
            {
                var older = Story.Select(e => e with { Seconds = e.Seconds - 86_400 }).ToArray();
                var s = new Sinks(Story);
                return s.WriteTo(f).Write("design-events.jsonl.1", older.Select(e => Line(e, false)));
            }, new Expected(24, Requested: 2, Watched: 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedOrDisagreeingFilesAreCountedListedAndNeverFatal(string @case, Func<AnalyticsFolder, AnalyticsFolder> make, Expected expected)
    {
        using var folder = make(new AnalyticsFolder());
        using var run = ReportRun.Of(folder.Path);
        Assert.True(run.Code == 0, $"{@case}: {run.Error}");
        var data = run.Data;
        var problems = data.GetProperty("problems");
        int P(string name) => problems.GetProperty(name).GetInt32();
        Assert.Equal(expected, new Expected(
            data.GetProperty("events").GetInt32(), P("torn"), P("notAnEvent"), P("badTime"), P("sinksDisagree"), P("unknownEvents"),
            data.GetProperty("interstitials").GetProperty("requested").GetInt32(), data.GetProperty("rewarded").GetProperty("watched").GetInt32()));

        // Every problem is listed at the end of the page, with its file and line.
        var listed = problems.GetProperty("examples").GetArrayLength();
        Assert.Equal(expected.Torn + expected.NotAnEvent + expected.BadTime + expected.Disagree, listed);
        if (expected.Unknown > 0) Assert.Contains("<code>mystery_event</code> × 1", run.Html);
        if (listed > 0) Assert.Contains("<table class=\"lines\">", run.Html);
    }

    [Fact]
    public void WhenTheSinksDisagreeTheCloudsValueIsUsedAndBothAreNamed()
    {
        using var folder = new AnalyticsFolder();
        var s = new Sinks(Story);
        s.Social[9] = s.Social[9].Replace("farm", "racer");
        s.WriteTo(folder);
        using var run = ReportRun.Of(folder.Path);
        var promotion = run.Data.GetProperty("promotion");
        Assert.Equal("farm", Assert.Single(promotion.EnumerateArray()).GetProperty("id").GetString());
        var detail = Assert.Single(run.Data.GetProperty("problems").GetProperty("examples").EnumerateArray()).GetProperty("detail").GetString();
        Assert.Equal("'mini_cross_show': id=farm here, id=racer in social-events.jsonl line 10; the first is used", detail);
    }

    [Fact]
    public void TextFromTheFilesIsEscapedInThePage()
    {
        using var folder = new AnalyticsFolder();
        var story = Story.Append(new Event(95, "mini_cross_show", [("id", "<script>alert(1)</script>")])).OrderBy(e => e.Seconds);
        var s = new Sinks(story);
        s.Design.Add("<img src=x onerror=alert(2)>");
        s.WriteTo(folder);
        using var run = ReportRun.Of(folder.Path);
        var html = run.Html;
        Assert.DoesNotContain("<script>alert(1)", html);
        Assert.DoesNotContain("<img src=x", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        // The page's data element cannot be closed early by a value either.
        Assert.Equal(2, html.Split("</script>").Length - 1);
    }
}
