/*
 * Builds the collector's HTML page and sends it as one response. RenderAsync first fetches the
 * counts, session times and newest messages from state.Store one after the other, so the three can
 * differ by posts committed in between. It then appends the markup to a single StringBuilder,
 * using E to encode texts, Shorten to cut the data column and Duration to format times. The
 * response is written only when the page is complete, so a failed query leaves no half page.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Toybox.Collector;

/// <summary>The overview page: counts per message type, play time per mode and the latest messages.</summary>
public static class Page
{
    public const int LatestCount = 50;
    public const int DataPreviewChars = 160;

    public static async Task RenderAsync(HttpContext context, CollectorState state)
    {
        var cancel = context.RequestAborted;
        var types = await state.Store.CountByTypeAsync(cancel);
        var sessions = await state.Store.SessionsByModeAsync(cancel);
        var latest = await state.Store.QueryAsync(null, null, 0, LatestCount, cancel);
        // QueryAsync returns the newest rows in ascending order; the table shows the newest at the
        // top.
        latest.Reverse();
        // NumberStyles.None takes digits alone, so a missing value, -5 or abc leaves 0, which
        // means no refresh. A parsed number is held to 1 to 3600 seconds: 0 becomes 1 and 9999
        // becomes 3600.
        int refresh = int.TryParse(context.Request.Query["refresh"], NumberStyles.None, CultureInfo.InvariantCulture, out int r)
            ? Math.Clamp(r, 1, 3600)
            : 0;

        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">");
        if (refresh > 0)
            html.Append(CultureInfo.InvariantCulture, $"<meta http-equiv=\"refresh\" content=\"{refresh}\">");
        html.Append("<title>Collector</title><style>").Append(Css).Append("</style></head><body>");

        html.Append("<header><h1>Collector</h1><p>").Append(E(state.Address))
            .Append(" &middot; ").Append(E(state.Options.DatabaseFile))
            .Append(" &middot; ").Append(refresh > 0 ? "<a href=\"/\">stop refreshing</a>" : "<a href=\"/?refresh=5\">refresh every 5 s</a>")
            .Append("</p></header><main>");

        // When remaining is null there is no count to show, and the "left" text stays out.
        var (fault, remaining) = state.Faults.Snapshot();
        // Each stored row falls in exactly one type group, so the counts add up to the number of
        // stored rows.
        html.Append("<section class=\"card summary\"><div><b>").Append(types.Sum(t => t.Count)).Append("</b> stored</div>")
            .Append("<div><b>").Append(state.Rejected).Append("</b> rejected</div>")
            .Append("<div><b>").Append(state.Faults.FaultedAnswers).Append("</b> faulted answers</div>")
            .Append("<div class=\"fault\">fault: ");
        if (fault is null)
            html.Append("<span class=\"ok\">none</span>");
        else
            html.Append("<span class=\"on\">").Append(E(fault.ModeName)).Append(" on ").Append(E(fault.TargetName))
                .Append(fault.DelayMs > 0 ? $", {fault.DelayMs} ms" : "")
                .Append(remaining is int left ? $", {left} left" : "").Append("</span>");
        html.Append("</div></section>");

        html.Append("<div class=\"columns\"><section class=\"card\"><h2>Messages per type</h2>");
        if (types.Count == 0)
            html.Append("<p class=\"empty\">nothing yet</p>");
        else
        {
            html.Append("<table><tr><th>type</th><th class=\"n\">count</th></tr>");
            foreach (var t in types)
                html.Append("<tr><td>").Append(E(t.MessageType)).Append("</td><td class=\"n\">").Append(t.Count).Append("</td></tr>");
            html.Append("</table>");
        }
        html.Append("</section><section class=\"card\"><h2>Session length per mode</h2>");
        if (sessions.Count == 0)
            html.Append("<p class=\"empty\">no session messages yet</p>");
        else
        {
            html.Append("<table><tr><th>mode</th><th class=\"n\">sessions</th><th class=\"n\">total</th><th class=\"n\">average</th></tr>");
            foreach (var s in sessions)
            {
                // The italic markup tells a null mode apart from a mode whose name is the text
                // "none".
                html.Append("<tr><td>").Append(s.GameMode is null ? "<i>none</i>" : E(s.GameMode))
                    .Append("</td><td class=\"n\">").Append(s.Sessions)
                    .Append("</td><td class=\"n\">").Append(Duration(s.TotalSeconds))
                    .Append("</td><td class=\"n\">").Append(Duration(s.AverageSeconds)).Append("</td></tr>");
            }
            html.Append("</table>");
        }
        html.Append("</section></div>");

        html.Append("<section class=\"card\"><h2>Latest messages</h2>");
        if (latest.Count == 0)
            html.Append("<p class=\"empty\">nothing yet</p>");
        else
        {
            html.Append("<table class=\"latest\"><tr><th>#</th><th>received (UTC)</th><th>path</th><th>type</th><th>data</th></tr>");
            foreach (var m in latest)
            {
                // Turns 1970-01-01T00:00:01.500Z into 1970-01-01 00:00:01.500, as the column
                // heading already names UTC.
                html.Append("<tr><td class=\"n\">").Append(m.Id).Append("</td><td class=\"time\">").Append(E(m.ReceivedUtc.Replace('T', ' ').TrimEnd('Z')))
                    .Append("</td><td class=\"nowrap\">").Append(E(m.Path)).Append("</td><td class=\"nowrap\">").Append(E(m.MessageType));
                // The notes sit inside a quoted attribute, which works because E encodes quotation
                // marks too.
                if (m.Notes is not null)
                    html.Append(" <span class=\"note\" title=\"").Append(E(m.Notes)).Append("\">&#9888;</span>");
                // Shortened before it is encoded: a cut afterwards could fall inside an entity,
                // and the limit would count the entity's letters.
                html.Append("</td><td class=\"data\">").Append(E(Shorten(m.Data))).Append("</td></tr>");
            }
            html.Append("</table>");
        }
        html.Append("</section></main><footer><a href=\"/api/messages\">/api/messages</a> &middot; <a href=\"/api/stats\">/api/stats</a> &middot; <a href=\"/remote-config\">/remote-config</a></footer></body></html>\n");

        context.Response.ContentType = "text/html; charset=utf-8";
        // The policy lets inline styles through and no other content, so a script, image or
        // outside stylesheet added to the page stays blocked until the policy names it. Headers
        // have to be set before WriteAsync starts the response.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        await context.Response.WriteAsync(html.ToString(), cancel);
    }

    /// <summary>
    /// Text that a post or an option can supply has to pass through here before it joins the
    /// markup. Numbers and the Css constant go in as they are.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>The first characters of a data text, never splitting a surrogate pair.</summary>
    public static string Shorten(string text)
    {
        if (text.Length <= DataPreviewChars)
            return text;
        // Looks at the last character that would be kept. If index 159 holds the first half of a
        // pair, the cut moves to 159 and drops it; otherwise 160 characters stay. The ellipsis
        // comes on top of that.
        int cut = char.IsHighSurrogate(text[DataPreviewChars - 1]) ? DataPreviewChars - 1 : DataPreviewChars;
        return string.Concat(text.AsSpan(0, cut), "\u2026");
    }

    /// <summary>
    /// Under a minute one decimal is kept, so 42.5 gives "42.5 s". From there on the value is first
    /// rounded to whole seconds: 125.6 becomes 126 and gives "2 min 6 s". From an hour on the
    /// seconds are dropped: 7384 leaves 184 after the hours, and 184 / 60 gives "2 h 3 min".
    /// </summary>
    private static string Duration(double seconds)
    {
        if (seconds < 60)
            return seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";
        long s = (long)Math.Round(seconds);
        if (s < 3600)
            return $"{s / 60} min {s % 60} s";
        return $"{s / 3600} h {s % 3600 / 60} min";
    }

    /// <summary>
    /// Inlined into the page's style element, since the content policy lets no stylesheet be
    /// loaded. The class names must match those RenderAsync writes.
    /// </summary>
    private const string Css = """
        body{margin:0;font:14px/1.45 system-ui,sans-serif;color:#4a4458;background:linear-gradient(160deg,#fdeff6,#eef4ff 60%,#effaf4)}
        header{padding:18px 28px;background:#d9f2e6;border-bottom:1px solid #c3e6d4}
        header h1{margin:0;font-size:22px;color:#3d6b58}header p{margin:4px 0 0;color:#5b7d70}
        main{padding:20px 28px;max-width:1200px}
        .card{background:#fff;border-radius:14px;padding:14px 18px;margin-bottom:18px;box-shadow:0 2px 8px rgba(120,90,160,.10)}
        .columns{display:flex;gap:18px;flex-wrap:wrap}.columns .card{flex:1 1 320px}
        .summary{display:flex;gap:28px;flex-wrap:wrap;align-items:center}.summary div{margin-right:4px}.summary b{font-size:18px;color:#7a5aa6}
        h2{margin:0 0 10px;font-size:15px;color:#7a5aa6}
        table{border-collapse:collapse;width:100%}th{text-align:left;font-weight:600;color:#8a7fa0;border-bottom:2px solid #efe6f7}
        td,th{padding:4px 8px;vertical-align:top}tr:nth-child(even) td{background:#faf6fd}
        .n{text-align:right;font-variant-numeric:tabular-nums}.nowrap{white-space:nowrap}.time{white-space:nowrap;color:#8a7fa0}
        .data{font:12px/1.4 ui-monospace,monospace;word-break:break-all;color:#5d566b}
        .note{color:#d08a2e;cursor:help}.empty{color:#a9a0b8;font-style:italic}
        .ok{color:#3d8b68}.on{color:#c2466e;font-weight:600}
        a{color:#7a5aa6}footer{padding:0 28px 24px;color:#8a7fa0}
        """;
}
