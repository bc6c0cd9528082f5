using System.Globalization;
using System.Net;
using System.Text;

namespace Glimmerday.ContentServer.Analytics;

/// <summary>The maintainers' page: counts per event and per day, the level funnel, and a bar chart in inline SVG.</summary>
public static class AnalyticsPage
{
    /// <summary>
    /// Counts days that have events, not calendar days: a day without events has no total, so it
    /// takes no place in the chart.
    /// </summary>
    private const int ChartDays = 30;
    private const int DayColumns = 6;

    /// <summary>
    /// Event names and kinds arrive in posted batches and may hold characters such as &lt; or
    /// &amp;, so text from the report must pass through here.
    /// </summary>
    private static string H(string s) => WebUtility.HtmlEncode(s);
    /// <summary>
    /// Groups thousands the same way whatever the server's culture: 12345 becomes "12,345". Meant
    /// for visible text; a grouped number would break an SVG coordinate.
    /// </summary>
    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Longer event names are cut to this many characters on the page; the full name is the cell's tooltip.</summary>
    public const int NameChars = 40;

    /// <summary>An event name as the page shows it: cut with an ellipsis past <see cref="NameChars"/> (never inside a
    /// surrogate pair), whole in its tooltip.</summary>
    private static string Name(string name)
    {
        if (name.Length <= NameChars) return "<span class=\"ev\">" + Breakable(name) + "</span>";
        int cut = NameChars - 1;
        if (char.IsHighSurrogate(name[cut - 1])) cut--;
        return "<span class=\"ev\" title=\"" + H(name) + "\">" + Breakable(name[..cut]) + "…</span>";
    }

    /// <summary>Event names are words joined by underscores: a narrow column breaks them there, not mid-word.</summary>
    private static string Breakable(string name) => H(name).Replace("_", "_<wbr>", StringComparison.Ordinal);

    private const string Style = """
            <style>
            body{font-family:"DejaVu Sans",Arial,sans-serif;margin:0;background:#fbf5f1;color:#4d3340}
            header{background:#f39bb0;color:#fff;padding:18px 32px}
            header h1{margin:0;font-size:26px} header p{margin:4px 0 0;font-size:14px;opacity:.95}
            main{padding:20px 32px;display:grid;grid-template-columns:1fr 1fr;gap:24px}
            section{background:#fff;border-radius:14px;padding:16px 20px;box-shadow:0 2px 6px rgba(120,60,80,.12)}
            section.wide{grid-column:1 / span 2}
            h2{font-size:18px;margin:0 0 12px;color:#8c2350}
            table{border-collapse:collapse;width:100%;font-size:14px}
            th,td{padding:5px 8px;text-align:right;border-bottom:1px solid #f1e2e7}
            th:first-child,td:first-child,td.name{text-align:left}
            th{color:#8c2350;font-weight:600} td.kind{color:#a08090;text-align:left}
            .empty{color:#a08090;font-style:italic}
            svg text{font-family:"DejaVu Sans",Arial,sans-serif}
            .ev{overflow-wrap:break-word} td.day{white-space:nowrap}
            form{display:flex;gap:10px;align-items:center;margin-top:8px}
            input{font-size:16px;padding:6px 10px;border:1px solid #e3c6d1;border-radius:8px}
            button{font-size:16px;padding:6px 16px;border:0;border-radius:8px;background:#f07a98;color:#fff}
            .problem{color:#b3261e}
            </style></head><body>
            """;

    private const string Head = """
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Glimmerday analytics</title>
            """;

    /// <summary>The page that asks for the maintainer token (the collector listens beyond this machine).</summary>
    public static string TokenForm(string? problem)
    {
        var html = new StringBuilder(Head).Append(Style);
        html.Append("<header><h1>Glimmerday analytics</h1><p>For the game's maintainers</p></header><main><section class=\"wide\">")
            .Append("<h2>Maintainer token</h2><p>This page is reachable from other computers; give the maintainer token to see it.</p>");
        if (problem != null) html.Append("<p class=\"problem\">").Append(H(problem)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/analytics\"><input type=\"password\" name=\"token\" autocomplete=\"current-password\" required autofocus>")
            .Append("<button type=\"submit\">Open</button></form></section></main></body></html>\n");
        return html.ToString();
    }

    public static string Render(AnalyticsReport report, string storeKind, TimeSpan queryTime)
    {
        var html = new StringBuilder(16 * 1024);
        html.Append(Head).Append(Style);
        html.Append("<header><h1>Glimmerday analytics</h1><p>")
            .Append(N(report.TotalEvents)).Append(report.TotalEvents == 1 ? " event from " : " events from ")
            .Append(N(report.Players)).Append(report.Players == 1 ? " player · store: " : " players · store: ")
            .Append(H(storeKind)).Append(" · queries took ").Append(((long)queryTime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture))
            .Append(" ms</p></header><main>");

        html.Append("<section class=\"wide\"><h2>Events per day</h2>");
        Chart(html, report.PerDayTotals.TakeLast(ChartDays).ToList());
        html.Append("</section>");

        html.Append("<section><h2>Level funnel</h2>");
        Funnel(html, report.Funnel);
        html.Append("</section>");

        html.Append("<section class=\"wide\"><h2>Levels <a href=\"/analytics/levels.csv\">(CSV)</a></h2>");
        Levels(html, report.Levels);
        html.Append("</section>");

        html.Append("<section><h2>Events</h2>");
        var perEvent = report.PerEvent.ToList();
        if (perEvent.Count == 0) html.Append("<p class=\"empty\">No events yet.</p>");
        else
        {
            html.Append("<table><tr><th>Event</th><th>Kind</th><th>Count</th></tr>");
            foreach (var (kind, name, count) in perEvent)
                html.Append("<tr><td class=\"name\">").Append(Name(name)).Append("</td><td class=\"kind\">").Append(H(kind)).Append("</td><td>").Append(N(count)).Append("</td></tr>");
            html.Append("</table>");
        }
        html.Append("</section>");

        html.Append("<section class=\"wide\"><h2>Per day</h2>");
        PerDay(html, report, perEvent);
        html.Append("</section></main></body></html>\n");
        return html.ToString();
    }

    private static void Chart(StringBuilder html, List<(string day, long count)> days)
    {
        if (days.Count == 0)
        {
            html.Append("<p class=\"empty\">No events yet.</p>");
            return;
        }
        // These are viewBox units that the browser scales to the page. The plot runs from x 60 to
        // 1090 and from y 20 down to 220, which leaves 200 units for the tallest bar.
        const int width = 1100, height = 260, left = 60, bottom = 40, top = 20;
        // At least 1, because bar heights are divided by it.
        long max = Math.Max(1, days.Max(d => d.count));
        double slot = (width - left - 10) / (double)days.Count;
        // A bar fills 70% of its slot within limits: 30 days give slots of about 34.3 and bars of
        // about 24, while a single day has a slot of 1030 and a bar held at 64.
        double bar = Math.Clamp(slot * 0.7, 4, 64);
        // The invariant culture is needed for the coordinates: a decimal comma would make the SVG
        // attributes invalid.
        html.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100%\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"events per day\">");
        html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width - 10}\" y2=\"{height - bottom}\" stroke=\"#d9bfc9\"/>");
        for (int g = 0; g <= 4; g++)
        {
            double y = height - bottom - (height - bottom - top) * g / 4.0;
            // Integer division rounds the labels down: a maximum of 10 gives 0, 2, 5, 7 and 10.
            long v = max * g / 4;
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{y:0.#}\" x2=\"{width - 10}\" y2=\"{y:0.#}\" stroke=\"#f3e6eb\"/>");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 6}\" y=\"{y + 4:0.#}\" font-size=\"11\" text-anchor=\"end\" fill=\"#a08090\">{N(v)}</text>");
        }
        for (int i = 0; i < days.Count; i++)
        {
            var (day, count) = days[i];
            // The division is done in double, since whole numbers would flatten small counts to
            // zero. The highest count gets 200 and half of it gets 100.
            double h = (height - bottom - top) * count / (double)max;
            // Half of the unused slot width goes on the left, which centres the bar in its slot.
            double x = left + i * slot + (slot - bar) / 2;
            double y = height - bottom - h;
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{bar:0.#}\" height=\"{h:0.#}\" rx=\"3\" fill=\"#f07a98\"><title>{H(day)}: {N(count)}</title></rect>");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + bar / 2:0.#}\" y=\"{y - 4:0.#}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#8c2350\">{N(count)}</text>");
            // A day as yyyy-MM-dd is cut to MM-dd to fit under the bar; a shorter text is shown
            // whole, because the slice assumes ten characters.
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + bar / 2:0.#}\" y=\"{height - bottom + 16}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#6d5360\">{H(day.Length >= 10 ? day[5..] : day)}</text>");
        }
        html.Append("</svg>");
    }

    private static void Funnel(StringBuilder html, IReadOnlyList<AnalyticsReport.FunnelRow> rows)
    {
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">No level has been played yet.</p>");
            return;
        }
        html.Append("<table><tr><th>Level</th><th>Started</th><th>Completed</th><th>Gave up</th><th>Players</th><th>Won</th><th></th></tr>");
        // One scale for all rows, so bars can be compared between levels. Taking completions plus
        // give-ups into account keeps the stacked bar within 140 of its 150 pixels, even where
        // they outnumber the starts.
        long widest = Math.Max(1, rows.Max(r => Math.Max(r.Starts, r.Completes + r.GiveUps)));
        foreach (var r in rows)
        {
            // A share of events, not of players: 8 starts and 6 completions show 75%. A level
            // without recorded starts shows 0% instead of dividing by zero.
            double rate = r.Starts > 0 ? 100.0 * r.Completes / r.Starts : 0;
            // With a widest value of 200, 100 completions and 40 give-ups become 70 and 28 pixels;
            // the second bar begins at 70, where the first ends.
            double ws = 140.0 * r.Completes / widest, wg = 140.0 * r.GiveUps / widest;
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{r.Level}</td><td>{N(r.Starts)}</td><td>{N(r.Completes)}</td><td>{N(r.GiveUps)}</td><td>{N(r.PlayersStarted)}</td><td>{rate:0}%</td>");
            html.Append(CultureInfo.InvariantCulture,
                $"<td><svg width=\"150\" height=\"14\"><rect x=\"0\" y=\"2\" width=\"{ws:0.#}\" height=\"10\" rx=\"2\" fill=\"#7cc9a5\"/><rect x=\"{ws:0.#}\" y=\"2\" width=\"{wg:0.#}\" height=\"10\" rx=\"2\" fill=\"#f2b36b\"/></svg></td></tr>");
        }
        html.Append("</table>");
    }

    private static void Levels(StringBuilder html, IReadOnlyList<AnalyticsReport.LevelRow> rows)
    {
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">No level has been played yet.</p>");
            return;
        }
        html.Append("<table><tr><th>Level</th><th>Starts</th><th>Wins</th><th>Give-ups</th><th>Win rate</th><th>Attempts per win</th><th>Median time</th><th>Revives</th><th>Props</th></tr>");
        foreach (var r in rows)
        {
            string rate = r.WinRate is double w ? (100 * w).ToString("0", CultureInfo.InvariantCulture) + "%" : "–";
            string attempts = r.AttemptsPerWin is double a ? a.ToString("0.0", CultureInfo.InvariantCulture) : "–";
            string median = r.MedianSeconds is double m ? TimeSpan.FromSeconds(Math.Round(m)).ToString(m >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture) : "–";
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{r.Level}</td><td>{N(r.Starts)}</td><td>{N(r.Wins)}</td><td>{N(r.GiveUps)}</td><td>{rate}</td><td>{attempts}</td><td>{median}</td><td>{N(r.Revives)}</td><td>{N(r.Props)}</td></tr>");
        }
        html.Append("</table>");
    }

    private static void PerDay(StringBuilder html, AnalyticsReport report, List<(string kind, string name, long count)> perEvent)
    {
        var days = report.PerDayTotals.Reverse().ToList();
        if (days.Count == 0)
        {
            html.Append("<p class=\"empty\">No events yet.</p>");
            return;
        }
        var columns = perEvent.Where(e => e.kind == "track").Take(DayColumns).Select(e => e.name).ToList();
        var cells = report.PerDay.Where(d => d.Kind == "track").ToDictionary(d => (d.Day, d.Name), d => d.Count);
        html.Append("<table><tr><th>Day</th><th>All events</th>");
        foreach (var c in columns) html.Append("<th>").Append(Name(c)).Append("</th>");
        html.Append("</tr>");
        foreach (var (day, total) in days)
        {
            html.Append("<tr><td class=\"day\">").Append(H(day)).Append("</td><td>").Append(N(total)).Append("</td>");
            foreach (var c in columns) html.Append("<td>").Append(N(cells.GetValueOrDefault((day, c)))).Append("</td>");
            html.Append("</tr>");
        }
        html.Append("</table>");
    }
}
