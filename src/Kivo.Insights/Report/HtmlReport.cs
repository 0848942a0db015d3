/*
 * Builds the report page in memory as one string, top to bottom, from the analysed model and the
 * charts already drawn. Write sets the order of the page, and private helpers append their piece
 * to the one StringBuilder it hands them, so the order of the calls is the order on the page.
 * Charts are found by id, and a section may pass a callback for the text or table under its
 * charts. A model without events skips the figures and charts but still lists the files and the
 * problems. The small formatting helpers at the end give numbers and times one look and escape
 * text for HTML.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kivo.Insights.Analysis;
using Kivo.Insights.Charts;
using Kivo.Insights.Reading;

namespace Kivo.Insights.Report;

/// <summary>
/// Writes the report as one self-contained HTML page: the key figures, the charts as inline SVG
/// images, the tables, the lines that could not be used, and the numbers themselves as JSON
/// (element "insights-data"). Nothing is fetched from anywhere. A small script marks every
/// chart drawn and records page errors on the element "page-check", so a browser run can prove
/// the page works. Every text taken from the files is escaped.
/// </summary>
internal static class HtmlReport
{
    /// <summary>
    /// CheckScript spells out both ids as plain literals, so a change to either constant must be
    /// made in the script too, or the script finds no element.
    /// </summary>
    public const string DataElement = "insights-data";
    public const string CheckElement = "page-check";

    /// <summary>
    /// Property names and enum values both come out in camel case, so whatever reads the embedded
    /// JSON depends on this naming; a renamed model property changes the page's data.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>
    /// Returns the whole page as text and writes no file. The charts must hold every id named in
    /// the sections below unless the model is empty; extra charts are simply not shown.
    /// </summary>
    public static string Write(InsightsModel m, IReadOnlyList<Chart> charts)
    {
        // Throws if two charts share an id, which also keeps the element ids made from them in
        // Section unique.
        var byId = charts.ToDictionary(c => c.Id);
        // Starts with room for about a million characters, because the charts go in as Base64 and
        // a small builder would have to grow many times.
        var h = new StringBuilder(1 << 20);
        // The page declares UTF-8 and carries characters beyond ASCII, such as the long dash and
        // the multiplication sign, so the returned string has to be saved in that encoding.
        h.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        h.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        // No network: the page may use only what it carries.
        h.Append("<meta http-equiv=\"Content-Security-Policy\" content=\"default-src 'none'; img-src data:; style-src 'unsafe-inline'; script-src 'unsafe-inline'\">\n");
        // Style goes in unescaped, as HTML entities are not decoded inside a style element. The
        // policy above allows it only through 'unsafe-inline' for styles.
        h.Append("<title>Kivo insights</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n<main>\n");
        // The letters UTC are literal text in the format and nothing is converted here, so
        // Generated must already be in UTC. The invariant culture keeps the colon and the calendar
        // the same on every machine.
        h.Append("<header><h1>Kivo insights</h1><p class=\"sub\">What players do, from the analytics files of ")
            .Append(Count(m.Directories.Count, "data directory", "data directories")).Append(". Made ")
            .Append(E(m.Generated.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))).Append(".</p></header>\n");

        // With no events there is nothing to chart, so the reader gets an explanation instead.
        // Sources and Problems stay outside this choice: they show which directories were looked
        // at and why nothing came of them.
        if (m.IsEmpty)
        {
            h.Append("<section class=\"empty\"><h2>No analytics events</h2><p>None of the directories below holds an analytics event: ")
                .Append("a data directory keeps them under <code>analytics/</code> once the game has run on it.</p></section>\n");
        }
        else
        {
            KeyFigures(h, m);
            // The questions asked most come first: adverts per hour, rewarded videos, where players stop.
            Section(h, "Adverts per hour of play", byId, ["adverts-per-hour", "interstitial-gaps"]);
            // The callback runs inside Section, after the charts and before the closing tag, so
            // its line lands in the same box. Calling RewardedLine after Section instead would put
            // the text between two boxes.
            Section(h, "Rewarded videos", byId, ["rewarded-funnel"], () => RewardedLine(h, m.Rewarded));
            Section(h, "Levels", byId, ["level-funnel", "level-plays", "furthest-level", "level-time", "level-coins"], () => LevelTable(h, m.Levels));
            Section(h, "Interstitials", byId, ["interstitial-funnel"], () => InterstitialLine(h, m.Interstitials));
            Section(h, "Sessions and play time", byId, ["sessions-per-day", "play-time-per-day"], () => SessionsLine(h, m.Sessions));
            Section(h, "Rating prompt", byId, ["rating"]);
            Section(h, "Cross-promotion", byId, ["promotion"], () => PromotionTable(h, m.Promotion));
            Section(h, "Purchases and skills", byId, ["shop"]);
            // Writes its own section element, since it has no charts to hand to Section.
            RemoteValues(h, m.RemoteValues);
        }
        Sources(h, m);
        Problems(h, m.Problems);
        h.Append("<div id=\"").Append(CheckElement).Append("\" hidden></div>\n");
        h.Append("<script type=\"application/json\" id=\"").Append(DataElement).Append("\">")
            .Append(JsonSerializer.Serialize(m, Json)).Append("</script>\n");
        // Put in as it stands, for the same reason as the style. It comes after the check and data
        // elements it looks up, and does its pass only when the page has loaded.
        h.Append("<script>").Append(CheckScript).Append("</script>\n");
        h.Append("</main>\n</body>\n</html>\n");
        return h.ToString();
    }

    /// <summary>
    /// Writes four boxes, matching the four columns of the figures grid in Style; a fifth would
    /// wrap onto a second row.
    /// </summary>
    private static void KeyFigures(StringBuilder h, InsightsModel m)
    {
        var a = m.Adverts;
        var r = m.Rewarded;
        // Picks the furthest level shared by the most players. On a tie the earlier round wins,
        // then the lower level number: with 4 players each on levels 7 and 5 of the same round,
        // level 5 is shown. Null when no level was started.
        var stop = m.Levels.FurthestLevels.OrderByDescending(f => f.Players).ThenBy(f => f.Round).ThenBy(f => f.Number).FirstOrDefault();
        h.Append("<section class=\"figures\">");
        // The big number is both rates added, and the detail line splits them again. Without play
        // time a rate means nothing, so a dash stands there. The cap is mentioned only when it is
        // known, and it concerns interstitials alone.
        Figure(h, a.PlayHours > 0 ? Fixed(a.InterstitialsPerHour + a.RewardedPerHour) : "—", "adverts per hour of play",
            $"{Fixed(a.InterstitialsPerHour)} interstitials and {Fixed(a.RewardedPerHour)} rewarded videos"
            + (a.CapPerHour is { } cap ? $"; the capping time allows up to {ReportCharts.Number(cap)} interstitials an hour" : ""));
        // The share needs offers to divide by. With none logged, the detail falls back to how many
        // videos were asked for.
        Figure(h, $"{r.Watched:N0}", "rewarded videos watched",
            r.Offered > 0 ? $"of {r.Offered:N0} offered ({Share(r.Watched, r.Offered)}); {Count(r.Clicked, "offer", "offers")} taken" : $"{r.Clicked:N0} asked for");
        // Rounds count from zero in the model and from one on the page: Number 3 with Round 1
        // reads "level 3 (round 2)", while the first round is left unsaid.
        Figure(h, stop is null ? "—" : $"level {stop.Number}" + (stop.Round > 0 ? $" (round {stop.Round + 1})" : ""), "where most players are",
            stop is null ? "no level started" : $"{Count(stop.Players, "player", "players")} of {m.Players} stopped there so far");
        Figure(h, Hours(m.Sessions.PlaySeconds), "played",
            $"{Count(m.Players, "player", "players")}, {Count(m.Sessions.Count, "session", "sessions")}, {m.Events:N0} events");
        h.Append("</section>\n");
    }

    /// <summary>
    /// Escapes all three texts itself, so callers pass plain text; text escaped beforehand would
    /// show its entities.
    /// </summary>
    private static void Figure(StringBuilder h, string value, string label, string detail) =>
        h.Append("<div class=\"figure\"><div class=\"value\">").Append(E(value)).Append("</div><div class=\"label\">").Append(E(label))
            .Append("</div><div class=\"detail\">").Append(E(detail)).Append("</div></div>");

    /// <summary>
    /// Writes one titled box: its charts in the order of the ids, then whatever the callback
    /// appends. An id without a chart throws, so the ids here and in ReportCharts must change
    /// together.
    /// </summary>
    private static void Section(StringBuilder h, string title, Dictionary<string, Chart> charts, string[] ids, Action? after = null)
    {
        h.Append("<section><h2>").Append(E(title)).Append("</h2><div class=\"charts\">\n");
        foreach (var id in ids)
        {
            var c = charts[id];
            // The SVG is carried as a Base64 data address, which the page's policy allows for
            // images and which needs no escaping inside the attribute. The class "chart" is what
            // CheckScript searches for, and the id is what it reports when a chart was not drawn.
            h.Append("<figure><img class=\"chart\" id=\"chart-").Append(E(c.Id)).Append("\" width=\"").Append(c.Width).Append("\" height=\"").Append(c.Height)
                .Append("\" alt=\"").Append(E(c.Title)).Append("\" src=\"data:image/svg+xml;base64,").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(c.Svg)))
                .Append("\"><figcaption>").Append(E(c.Caption)).Append("</figcaption></figure>\n");
        }
        h.Append("</div>");
        after?.Invoke();
        h.Append("</section>\n");
    }

    private static void SessionsLine(StringBuilder h, SessionStats s)
    {
        h.Append("<p>").Append(E($"{Count(s.Count, "session", "sessions")}, {Hours(s.PlaySeconds)} of play"));
        // An average needs at least one session to divide by. For example, 5400 s over 3 sessions
        // gives 1800 s, written as "30 min".
        if (s.Count > 0) h.Append(E($", {Minutes(s.PlaySeconds / s.Count)} a session on average"));
        if (s.WithoutEnd > 0) h.Append(E($"; {Count(s.WithoutEnd, "session", "sessions")} ended without saying so (a crash or a killed game): counted until their last event"));
        h.Append(".</p>");
    }

    /// <summary>
    /// Tells why requests did not become shown adverts, which the funnel chart above it shows only
    /// as a drop between bars.
    /// </summary>
    private static void InterstitialLine(StringBuilder h, InterstitialFunnel f)
    {
        h.Append("<p>").Append(E($"Not ready when asked: {f.NotReady:N0} still loading, {f.LoadFailed:N0} after failed loads, {f.StateAvailable:N0} reported loaded but not there. {f.ShowFailed:N0} failed to show."))
            .Append("</p>");
    }

    private static void RewardedLine(StringBuilder h, RewardedFunnel f)
    {
        h.Append("<p>").Append(E($"Nothing to show: {f.NotAvailable:N0} requests. Failed to show: {Count(f.ShowFailed, "video", "videos")}, {Count(f.StandInFailed, "stand-in interstitial", "stand-in interstitials")}. Served by a stand-in interstitial: {f.StandInShown:N0} shown, {f.StandInWatched:N0} watched."))
            .Append("</p>");
    }

    private static void LevelTable(StringBuilder h, LevelStats l)
    {
        // No level means no table at all, not a header without rows.
        if (l.Levels.Count > 0)
        {
            h.Append("<table><thead><tr><th>Level</th><th>Plays started</th><th>Completed</th><th>Players started</th><th>Players completed</th><th>Median time</th><th>Coins (mean)</th></tr></thead><tbody>");
            foreach (var x in l.Levels)
            {
                // Median time and mean coins can be null, and then show a dash, so a missing value
                // is not mistaken for zero.
                h.Append("<tr><td>").Append(x.Number).Append("</td><td>").Append(x.Started).Append("</td><td>").Append(x.Completed)
                    .Append("</td><td>").Append(x.PlayersStarted).Append("</td><td>").Append(x.PlayersCompleted)
                    .Append("</td><td>").Append(x.MedianSeconds is { } s ? E(Minutes(s)) : "—")
                    .Append("</td><td>").Append(x.MeanCoins is { } c ? E(Fixed(c)) : "—").Append("</td></tr>");
            }
            h.Append("</tbody></table>");
        }
        // The highest round counts from zero, so 2 reads as "up to 3 times". The sentence is left
        // out when nobody got past the first round.
        if (l.HighestRound > 0) h.Append("<p>").Append(E($"Players went round the level list up to {l.HighestRound + 1} times; later rounds count under the same level numbers.")).Append("</p>");
    }

    private static void PromotionTable(StringBuilder h, IReadOnlyList<PromotionEntry> entries)
    {
        if (entries.Count > 0)
        {
            h.Append("<table><thead><tr><th>Entry</th><th>Shown</th><th>Tapped</th><th>Tap rate</th></tr></thead><tbody>");
            // Share gives a dash for an entry that was never shown, so the rate does not divide by
            // zero. The entry's id is escaped, as it is free text.
            foreach (var e in entries)
                h.Append("<tr><td>").Append(E(e.Id)).Append("</td><td>").Append(e.Shows).Append("</td><td>").Append(e.Clicks).Append("</td><td>").Append(E(Share(e.Clicks, e.Shows))).Append("</td></tr>");
            h.Append("</tbody></table>");
        }
    }

    private static void RemoteValues(StringBuilder h, IReadOnlyList<RemoteValue> values)
    {
        h.Append("<section><h2>Remote values in force</h2>");
        // This early way out has to close the section itself, since it skips the end of the
        // method.
        if (values.Count == 0)
        {
            h.Append("<p>No remote values were logged (the game logs them each time it reads them back).</p></section>\n");
            return;
        }
        h.Append("<table><thead><tr><th>Key</th><th>Value in force</th><th>Changes seen</th></tr></thead><tbody>");
        foreach (var v in values)
        {
            // One value is shown bare. Where players hold different values, each goes on its own
            // line with its number of players. The values are escaped one by one before joining,
            // so the line breaks between them stay markup.
            var shown = v.Values.Count == 1 ? E(v.Values[0].Value)
                : string.Join("<br>", v.Values.Select(x => E($"{x.Value} ({Count(x.Players, "player", "players")})")));
            h.Append("<tr><td><code>").Append(E(v.Key)).Append("</code></td><td>").Append(shown).Append("</td><td>").Append(v.Changes).Append("</td></tr>");
        }
        h.Append("</tbody></table></section>\n");
    }

    private static void Sources(StringBuilder h, InsightsModel m)
    {
        h.Append("<section><h2>Files read</h2><table><thead><tr><th>Player</th><th>File</th><th>Lines</th><th>Events</th><th>Unusable</th></tr></thead><tbody>");
        foreach (var d in m.Directories)
        {
            // A directory that gave no events gets one row with the reason across the four
            // remaining columns. The loop over its files still runs, so files that were read
            // without yielding an event are listed as well.
            if (d.State != DirectoryState.Read)
            {
                // Missing is told apart; whatever other state reaches this line is described as
                // having no events.
                var why = d.State == DirectoryState.Missing ? "does not exist" : "has no analytics events";
                h.Append("<tr><td>").Append(E(d.Player)).Append("</td><td class=\"text\" colspan=\"4\"><code>").Append(E(d.Path)).Append("</code> ").Append(why).Append("</td></tr>");
            }
            foreach (var f in d.Files)
                h.Append("<tr><td>").Append(E(d.Player)).Append("</td><td class=\"text\"><code>").Append(E(f.Path)).Append("</code></td><td>").Append(f.Lines)
                    .Append("</td><td>").Append(f.Events).Append("</td><td>").Append(f.Problems).Append("</td></tr>");
        }
        h.Append("</tbody></table>");
        if (!m.IsEmpty)
        {
            h.Append("<p>Every event goes to three services, each with its own file; an event counts once however many hold it. ");
            // Lists each sink's own count, and what it lacks only when that is above zero. The
            // whole text is joined first and escaped once.
            h.Append(E(string.Join("; ", m.Sinks.Select(s => $"{s.Sink}: {s.Events:N0} events" + (s.Missing > 0 ? $", {s.Missing:N0} missing" : "")))));
            h.Append(".</p>");
        }
        h.Append("</section>\n");
    }

    private static void Problems(StringBuilder h, ProblemSummary p)
    {
        h.Append("<section id=\"problems\"><h2>Lines that could not be used</h2>");
        // Like RemoteValues, this closes its section before leaving early.
        if (p.Total == 0)
        {
            h.Append("<p>None: every line was a known event.</p></section>\n");
            return;
        }
        h.Append("<ul>");
        // Item writes nothing for a count of zero, so only the kinds that occurred appear in the
        // list.
        Item(h, p.Torn, "torn lines (cut off, or not JSON): skipped");
        Item(h, p.NotAnEvent, "lines that are not events (no name): skipped");
        Item(h, p.BadTime, "events with a missing or bad time: kept, at the time of the event before");
        Item(h, p.SinksDisagree, "events whose files disagree on their parameters: the cloud's kept");
        Item(h, p.UnknownEvents, "events of names this report does not know: counted, not charted");
        h.Append("</ul>");
        if (p.UnknownNames.Count > 0)
        {
            // At most 50 names are printed, and the line below tells how many were left out: 53
            // names give "and 3 more names". Each name is escaped inside its code tag, so the tags
            // themselves stay markup.
            h.Append("<p>Unknown events: ").Append(string.Join(", ", p.UnknownNames.Take(50).Select(u => $"<code>{E(u.Name)}</code> × {u.Count}")));
            if (p.UnknownNames.Count > 50) h.Append(E($" and {p.UnknownNames.Count - 50} more names"));
            h.Append("</p>");
        }
        if (p.Examples.Count > 0)
        {
            h.Append("<table class=\"lines\"><thead><tr><th>File</th><th>Line</th><th>Problem</th><th>What was there</th></tr></thead><tbody>");
            // Only the file name is shown, to keep the table narrow; the full paths stand under
            // "Files read". For a line reported by SinkReader, Detail holds the reason and the
            // start of the line, cut at 120 bytes.
            foreach (var x in p.Examples)
                h.Append("<tr><td><code>").Append(E(Path.GetFileName(x.File))).Append("</code></td><td>").Append(x.Line).Append("</td><td>")
                    .Append(E(Kind(x.Kind))).Append("</td><td class=\"text\"><code>").Append(E(x.Detail)).Append("</code></td></tr>");
            h.Append("</tbody></table>");
            h.Append("<p class=\"sub\">").Append(E($"At most {ProblemLog.ExamplesPerKind} lines of each kind are listed.")).Append("</p>");
        }
        h.Append("</section>\n");
    }

    private static void Item(StringBuilder h, int count, string what)
    {
        if (count > 0) h.Append("<li>").Append(E($"{count:N0} {what}")).Append("</li>");
    }

    /// <summary>
    /// A kind without wording here appears under its enum name, so adding a kind does not break the
    /// page.
    /// </summary>
    private static string Kind(LineProblemKind kind) => kind switch
    {
        LineProblemKind.Torn => "torn",
        LineProblemKind.NotAnEvent => "not an event",
        LineProblemKind.BadTime => "bad time",
        LineProblemKind.UnknownEvent => "unknown event",
        LineProblemKind.SinksDisagree => "files disagree",
        _ => kind.ToString(),
    };

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and the double-quoted attributes in Section. Apply it once to each text, and not to
    /// finished markup.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Only exactly 1 takes the singular: 0 gives "0 players" and 1234 gives "1,234 players".
    /// </summary>
    private static string Count(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n.ToString("N0", CultureInfo.InvariantCulture)} {many}";

    /// <summary>
    /// At most one decimal, and none when it would be zero: 2.46 gives "2.5" and 3.04 gives "3".
    /// </summary>
    private static string Fixed(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// The 100.0 makes the division a floating-point one; whole numbers would lose the fraction
    /// before rounding. 2 of 3 gives "67%", and a whole of zero gives a dash.
    /// </summary>
    private static string Share(int part, int whole) => whole > 0 ? (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + "%" : "—";

    /// <summary>
    /// Picks the unit by size: 5400 s is "1.5 h", and anything under an hour is left to Minutes.
    /// </summary>
    private static string Hours(double seconds) => seconds >= 3600
        ? $"{(seconds / 3600).ToString("0.#", CultureInfo.InvariantCulture)} h"
        : Minutes(seconds);

    /// <summary>
    /// From one minute up it shows minutes with at most one decimal, so 90 s is "1.5 min"; below
    /// that it shows whole seconds, such as "45 s".
    /// </summary>
    private static string Minutes(double seconds) => seconds >= 60
        ? $"{(seconds / 60).ToString("0.#", CultureInfo.InvariantCulture)} min"
        : $"{seconds.ToString("0", CultureInfo.InvariantCulture)} s";

    /// <summary>
    /// The class names here are the ones the methods above write, so rename them in both places.
    /// Table cells do not wrap unless they carry the class "text", which is meant for paths and
    /// quoted lines that would otherwise stretch the table.
    /// </summary>
    private const string Style = """
        :root { color-scheme: light; }
        body { margin: 0; background: #F4F5F8; color: #2B2D42; font: 15px/1.45 system-ui, "DejaVu Sans", "Segoe UI", Helvetica, Arial, sans-serif; }
        main { max-width: 940px; margin: 0 auto; padding: 24px 20px 48px; }
        h1 { margin: 0; font-size: 28px; }
        h2 { margin: 0 0 12px; font-size: 19px; }
        .sub { color: #6B7085; margin: 4px 0 0; }
        section { background: #FFF; border-radius: 10px; padding: 18px 20px; margin: 18px 0; box-shadow: 0 1px 3px rgba(43,45,66,.08); }
        .figures { display: grid; grid-template-columns: repeat(4, 1fr); gap: 12px; background: none; box-shadow: none; padding: 0; }
        .figure { background: #FFF; border-radius: 10px; padding: 14px 16px; box-shadow: 0 1px 3px rgba(43,45,66,.08); }
        .figure .value { font-size: 26px; font-weight: 700; color: #3B7DD8; }
        .figure .label { font-weight: 600; }
        .figure .detail { color: #6B7085; font-size: 13px; margin-top: 4px; }
        figure { margin: 0 0 14px; }
        img.chart { width: 100%; height: auto; display: block; }
        figcaption { color: #6B7085; font-size: 13px; margin-top: 2px; }
        table { border-collapse: collapse; width: 100%; font-size: 13.5px; }
        th, td { text-align: left; padding: 5px 8px; border-bottom: 1px solid #E6E8EE; vertical-align: top; }
        th { background: #F4F5F8; font-weight: 600; }
        td, th { white-space: nowrap; }
        td.text { white-space: normal; }
        code { font-family: "DejaVu Sans Mono", Consolas, monospace; font-size: 12.5px; word-break: break-all; }
        .empty { border-left: 4px solid #F28E2B; }
        @media (max-width: 760px) { .figures { grid-template-columns: repeat(2, 1fr); } }
        """;

    // Marks every chart drawn once the page has loaded, and keeps any script or image error, on
    // the hidden check element: a headless browser dumps the page and reads them back.
    private const string CheckScript = """
        (function () {
          var errors = [];
          window.addEventListener('error', function (e) {
            var t = e.target;
            // A chart that fails is reported once, by the pass below.
            if (t && t.classList && t.classList.contains('chart')) return;
            errors.push(t && t.tagName ? 'could not load ' + t.tagName.toLowerCase() + (t.id ? ' #' + t.id : '') : String(e.message));
          }, true);
          function check() {
            try { JSON.parse(document.getElementById('insights-data').textContent); } catch (x) { errors.push('page data: ' + x.message); }
            var charts = document.querySelectorAll('img.chart'), drawn = 0;
            for (var i = 0; i < charts.length; i++) {
              var ok = charts[i].complete && charts[i].naturalWidth > 0;
              charts[i].setAttribute('data-drawn', ok ? 'yes' : 'no');
              if (ok) drawn++; else errors.push('chart not drawn: #' + charts[i].id);
            }
            var mark = document.getElementById('page-check');
            mark.setAttribute('data-charts', String(charts.length));
            mark.setAttribute('data-drawn', String(drawn));
            mark.setAttribute('data-errors', String(errors.length));
            mark.textContent = errors.join('\n');
            mark.setAttribute('data-state', 'checked');
          }
          if (document.readyState === 'complete') check(); else window.addEventListener('load', check);
        })();
        """;
}
