/*
 * Serves a small set of HTML pages that report stored game events and let remote values be edited.
 * Map puts all routes behind the Allowed check, and each GET route passes a body function to Page.
 * Page reads the filter from the query string, runs the body first, then wraps the result in the
 * shared header, navigation and filter form. The level, money and player bodies query the event
 * store with that filter, while RemoteBody reads the values file through the editor and ignores
 * it. A POST to the remote page checks the form key and the key name, asks the editor to save, and
 * draws the same page again with the outcome.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zarvo.Ads;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>
/// The studio's dashboard under /dashboard: levels, money and ads, players, and the remote values editor. Pages
/// are drawn on the server (tables and inline SVG, no script), so they work offline and at any width.
/// </summary>
public sealed class DashboardPages
{
    /// <summary>
    /// Shared by the route group, the navigation links, the form actions and the cookie's path, so
    /// that these stay in step.
    /// </summary>
    public const string Root = "/dashboard";
    public const string TokenCookie = "zarvo_dashboard";

    /// <summary>
    /// The navigation, in display order. Each title must equal the one Map passes to Page, because
    /// the current link is found by comparing titles.
    /// </summary>
    private static readonly (string Path, string Title)[] Pages =
    {
        (Root, "Levels"), (Root + "/money", "Money and ads"), (Root + "/players", "Players"), (Root + "/remote", "Remote values"),
    };

    private readonly EventStore m_store;
    private readonly EmulatorOptions m_options;
    private readonly RemoteValuesEditor m_editor;

    // A form must carry this per-run key, which another site's page cannot read: no cross-site post changes a value.
    private readonly string m_formKey = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// The editor gets the same options and store as the pages. Both arguments are checked before
    /// it is built.
    /// </summary>
    public DashboardPages(EventStore store, EmulatorOptions options)
    {
        m_store = store ?? throw new ArgumentNullException(nameof(store));
        m_options = options ?? throw new ArgumentNullException(nameof(options));
        m_editor = new RemoteValuesEditor(options, store);
    }

    public RemoteValuesEditor Editor => m_editor;

    /// <summary>
    /// Registers the routes; call it once while the application is being set up.
    /// </summary>
    public void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // Runs ahead of every route in the group, the POST included. A refusal is returned at
        // once, so neither a page body nor the form reading starts.
        var group = app.MapGroup(Root).AddEndpointFilter(async (context, next) => Allowed(context.HttpContext) is { } refusal ? refusal : await next(context).ConfigureAwait(false));
        group.MapGet("", (HttpContext c) => Page(c, "Levels", LevelsBody));
        group.MapGet("/money", (HttpContext c) => Page(c, "Money and ads", MoneyBody));
        group.MapGet("/players", (HttpContext c) => Page(c, "Players", PlayersBody));
        // Three nulls mean that nothing was just posted: no section shows an outcome and each box
        // holds the stored value.
        group.MapGet("/remote", (HttpContext c) => Page(c, "Remote values", _ => RemoteBody(null, null, null)));
        group.MapPost("/remote", async (HttpContext c) =>
        {
            var form = await c.Request.ReadFormAsync(c.RequestAborted).ConfigureAwait(false);
            // The comparison takes the same time wherever the texts differ, and is false when
            // their lengths differ. A missing field becomes an empty text, which cannot match the
            // 32 hex characters of the key. The key changes when the emulator restarts, so a form
            // left open from before gets this 403 and needs a reload.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(form["form_key"].ToString()), Encoding.ASCII.GetBytes(m_formKey)))
            {
                return Results.Text("This form is out of date or came from another page; reload the dashboard and try again.", statusCode: 403);
            }

            var name = form["key"].ToString();
            var value = form["value"].ToString();
            // The name must match a registered key exactly, including case. An unknown or missing
            // name stops here, before the editor is asked to write anything.
            if (RemoteKey.All.FirstOrDefault(k => k.Name == name) is not { } key)
            {
                return Results.Text($"The game registers no remote key '{name}'.", statusCode: 400);
            }

            string? problem;
            try
            {
                // Null means the value was saved; any other result is the reason it was not.
                problem = m_editor.Set(key, value);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Text.Json.JsonException)
            {
                // A failure to write is treated like a refusal: the page comes back with status
                // 400, the message, and the typed value still in its box.
                problem = "The remote values file could not be written: " + e.Message;
            }

            // A refused value stays in its box, to be corrected rather than typed again.
            return Page(c, "Remote values", _ => RemoteBody(key.Name, problem, problem == null ? null : value), problem == null ? 200 : 400);
        });
    }

    /// <summary>Null to serve; otherwise the refusal. Requests from other machines need the token, and there is none without the option.</summary>
    private IResult? Allowed(HttpContext context)
    {
        // Without a configured token only loopback addresses are served, and a connection with no
        // known address is refused too. With a token set, this branch is skipped and requests from
        // this machine need the token as well.
        if (m_options.DashboardToken is not { Length: > 0 } token)
        {
            return context.Connection.RemoteIpAddress is { } ip && System.Net.IPAddress.IsLoopback(ip)
                ? null
                : Results.Text("The dashboard answers only on this machine; start the emulator with --dashboard-token-from-env VAR to open it to others.", statusCode: 403);
        }

        // The query is looked at before the cookie, so opening the dashboard with a new token
        // works even while an old cookie is still stored.
        var given = context.Request.Query["token"].ToString();
        if (given.Length == 0)
        {
            // With no cookie the text stays empty, which cannot equal the token because that is
            // not empty in this branch.
            given = context.Request.Cookies[TokenCookie] ?? "";
        }

        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(token)))
        {
            return Results.Text("The dashboard needs its token: open it once as /dashboard?token=… (the value of the emulator's token variable).", statusCode: 401);
        }

        // The links between pages carry only the filter, not the token, so this cookie is what
        // keeps later requests allowed. It is sent again on each allowed request, is limited to
        // paths under the dashboard, and has no expiry, so it lasts for the browser session.
        context.Response.Cookies.Append(TokenCookie, token, new CookieOptions { HttpOnly = true, SameSite = SameSiteMode.Strict, Path = Root });
        return null;
    }

    /// <summary>
    /// Draws a full page around a body. The title does more than label it: it selects the current
    /// link and decides whether the filter form appears.
    /// </summary>
    private IResult Page(HttpContext context, string title, Func<DashboardFilter, string> body, int status = 200)
    {
        // A date that does not parse does not fail the request. That end of the range stays open
        // and the problem is shown above the content.
        var filter = DashboardFilter.Parse(context.Request.Query, out var filterProblem);
        // The body runs before any of the shell is written, so an exception in it leaves no
        // half-built page.
        var content = body(filter);
        // Read without the filter, so the list still offers the other versions after one has been
        // chosen.
        var versions = m_store.Read(DashboardQueries.Versions);
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append(CultureInfo.InvariantCulture, $"<title>{Html.Text(title)} · Zarvo dashboard</title><style>{Style}</style></head><body><header><h1>Zarvo dashboard</h1><nav>");
        foreach (var (path, name) in Pages)
        {
            var current = name == title ? " aria-current=\"page\"" : "";
            // Carries the filter to the other pages. With version 1.2 chosen, the money link
            // becomes /dashboard/money?version=1.2.
            page.Append(CultureInfo.InvariantCulture, $"<a href=\"{path}{Html.Text(filter.Query())}\"{current}>{Html.Text(name)}</a>");
        }

        page.Append("</nav>");
        // The remote values do not depend on dates or version, so their page has no filter form.
        // Its links still keep the filter for the way back.
        if (title != "Remote values")
        {
            // The form has no action, so it submits to the page it stands on and replaces the
            // query string. The dates use the one format that both a date input and
            // DashboardFilter.Parse accept.
            page.Append("<form class=\"filter\" method=\"get\"><label>From <input type=\"date\" name=\"from\" value=\"")
                .Append(Html.Text(filter.From?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))).Append("\"></label><label>To <input type=\"date\" name=\"to\" value=\"")
                .Append(Html.Text(filter.To?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))).Append("\"></label><label>Version <select name=\"version\"><option value=\"\">all</option>");
            foreach (var version in versions)
            {
                // An option without a value attribute submits its text, here the version. The
                // "all" option submits an empty text, which the filter reads as no version.
                page.Append(CultureInfo.InvariantCulture, $"<option{(version == filter.AppVersion ? " selected" : "")}>{Html.Text(version)}</option>");
            }

            page.Append("</select></label><button>Apply</button></form>");
        }

        page.Append("</header><main>");
        if (filterProblem != null)
        {
            // The message can quote text from the query string, so it is encoded like other
            // outside text.
            page.Append(CultureInfo.InvariantCulture, $"<p class=\"error\">{Html.Text(filterProblem)}</p>");
        }

        // The content goes in as it is, since it is already HTML. A body function must therefore
        // encode the texts it inserts itself.
        page.Append(CultureInfo.InvariantCulture, $"<h2>{Html.Text(title)}</h2>").Append(content).Append("</main></body></html>");
        return Results.Content(page.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// One read feeds both charts and the table, so the three show the same rows in the same order.
    /// </summary>
    private string LevelsBody(DashboardFilter filter)
    {
        var rows = m_store.Read(c => DashboardQueries.Levels(c, filter));
        // The chart matches labels to values by position, so both must be taken from the same list
        // without reordering.
        var labels = rows.Select(Label).ToList();
        var body = new StringBuilder("<section class=\"charts\"><figure><figcaption>Starts per level (funnel)</figcaption>")
            .Append(SvgChart.Funnel("Starts per level", rows.Select(r => (Label(r), (double)r.Starts)).ToList()))
            .Append("</figure><figure><figcaption>Win rate per level, %</figcaption>")
            .Append(SvgChart.Bars("Win rate per level", labels, new[] { ("win rate", (IReadOnlyList<double?>)rows.Select(r => r.WinRate * 100).ToList()) }, 100, "%"))
            .Append("</figure></section><div class=\"table\"><table id=\"levels\"><thead><tr><th>Level</th><th>Sub-level</th><th>Starts</th><th>Wins</th><th>Losses</th><th>Win rate</th><th>Median fight s</th><th>Attempts per win</th></tr></thead><tbody>");
        foreach (var r in rows)
        {
            // A row without a level shows "?", and one without a win rate shows a dash. Rates are
            // stored as fractions and times in milliseconds: 0.425 is passed on as 42.5 and 12500
            // as 12.5.
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{Html.Text(r.Level?.ToString(CultureInfo.InvariantCulture) ?? "?")}</td><td>{Html.Text(r.SubLevel)}</td><td>{r.Starts}</td><td>{r.Wins}</td><td>{r.Losses}</td>")
                .Append(CultureInfo.InvariantCulture, $"<td>{(r.WinRate is { } w ? Html.Number(w * 100, "0.#") + " %" : "–")}</td><td>{Html.Number(r.MedianFightMs / 1000.0, "0.0")}</td><td>{Html.Number(r.AttemptsPerWin)}</td></tr>");
        }

        // With no rows the empty table is kept and a sentence after it says why.
        return body.Append("</tbody></table></div>").Append(rows.Count == 0 ? "<p>No level events in this range yet.</p>" : "").ToString();
    }

    /// <summary>
    /// Combines three separate reads under the same filter: coins from the level rows, the
    /// multiplier offers, and the ad events.
    /// </summary>
    private string MoneyBody(DashboardFilter filter)
    {
        var levels = m_store.Read(c => DashboardQueries.Levels(c, filter));
        var offers = m_store.Read(c => DashboardQueries.Offers(c, filter));
        var ads = m_store.Read(c => DashboardQueries.Ads(c, filter));
        // The top of the scale is the largest coin count, but at least 1. DefaultIfEmpty supplies
        // a 0 when there are no levels, where Max alone would throw.
        var body = new StringBuilder("<section class=\"charts\"><figure><figcaption>Coins earned per level</figcaption>")
            .Append(SvgChart.Bars("Coins earned per level", levels.Select(Label).ToList(), new[] { ("coins", (IReadOnlyList<double?>)levels.Select(r => (double?)r.CoinsEarned).ToList()) }, Math.Max(1, levels.Select(r => r.CoinsEarned).DefaultIfEmpty(0).Max())))
            .Append("</figure></section><h3>Multiplier offers</h3><div class=\"table\"><table id=\"offers\"><thead><tr><th>Level</th><th>Sub-level</th><th>Coins earned</th><th>Shown</th><th>Accepted</th><th>Skipped</th></tr></thead><tbody>");
        // The union gives one row to each pair of level and sub-level found in either read. A pair
        // with offers but no level row is still listed, with 0 coins. Rows without a level sort
        // first, and sub-levels are compared as text, so "10" comes before "2".
        var keys = levels.Select(l => (l.Level, l.SubLevel)).Union(offers.Select(o => (o.Level, o.SubLevel))).OrderBy(k => k.Level).ThenBy(k => k.SubLevel, StringComparer.Ordinal);
        foreach (var (level, sub) in keys)
        {
            // Adds up the matching offer rows; an event type that never occurred for this pair
            // gives 0.
            long Count(string type) => offers.Where(o => o.Level == level && o.SubLevel == sub && o.EventType == type).Sum(o => o.Count);
            var coins = levels.FirstOrDefault(l => l.Level == level && l.SubLevel == sub)?.CoinsEarned ?? 0;
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{Html.Text(level?.ToString(CultureInfo.InvariantCulture) ?? "?")}</td><td>{Html.Text(sub)}</td><td>{coins}</td>")
                .Append(CultureInfo.InvariantCulture, $"<td>{Count(MoneyProfitWidget.OfferShowEvent)}</td><td>{Count(MoneyProfitWidget.OfferAcceptEvent)}</td><td>{Count(MoneyProfitWidget.OfferSkipEvent)}</td></tr>");
        }

        body.Append("</tbody></table></div><h3>Ads per placement</h3><div class=\"table\"><table id=\"ads\"><thead><tr><th>Placement</th>");
        // Pairs each event type with its heading. The header row and the cells below both walk
        // this array, so adding or moving an entry changes them together.
        var columns = new[]
        {
            (AdsEvents.InterstitialStart, "Interstitial asked"), (AdsEvents.InterstitialShow, "Interstitial shown"), (AdsEvents.InterstitialFail, "Interstitial failed"),
            (AdsEvents.RewardedStart, "Rewarded asked"), (AdsEvents.RewardedShow, "Rewarded completed"), (AdsEvents.RewardedCancel, "Rewarded cancelled"), (AdsEvents.RewardedFail, "Rewarded failed"),
        };
        foreach (var (_, name) in columns)
        {
            body.Append(CultureInfo.InvariantCulture, $"<th>{Html.Text(name)}</th>");
        }

        body.Append("</tr></thead><tbody>");
        // Rows come from the ad events themselves, so a placement without events in the range is
        // not listed. Names differing only in case get separate rows.
        foreach (var placement in ads.Select(a => a.Placement).Distinct(StringComparer.Ordinal))
        {
            // Events stored with an empty placement share one row, marked "(none)" so that its
            // first cell is not blank.
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{Html.Text(placement.Length == 0 ? "(none)" : placement)}</td>");
            foreach (var (type, _) in columns)
            {
                body.Append(CultureInfo.InvariantCulture, $"<td>{ads.Where(a => a.Placement == placement && a.EventType == type).Sum(a => a.Count)}</td>");
            }

            body.Append("</tr>");
        }

        return body.Append("</tbody></table></div>").ToString();
    }

    /// <summary>
    /// Shows the totals as figures, then the same result broken down by day as a chart and a table.
    /// </summary>
    private string PlayersBody(DashboardFilter filter)
    {
        var players = m_store.Read(c => DashboardQueries.Players(c, filter));
        var body = new StringBuilder("<dl class=\"figures\" id=\"players\">")
            .Append(CultureInfo.InvariantCulture, $"<div><dt>Devices</dt><dd id=\"devices\">{players.Devices}</dd></div><div><dt>Sessions</dt><dd id=\"sessions\">{players.Sessions}</dd></div>")
            .Append(CultureInfo.InvariantCulture, $"<div><dt>Sessions per device</dt><dd id=\"sessions-per-device\">{Html.Number(players.SessionsPerDevice)}</dd></div>")
            .Append(CultureInfo.InvariantCulture, $"<div><dt>Back on day 1 (day_1_session)</dt><dd id=\"day1-session\">{players.Day1Sessions}</dd></div><div><dt>Day-1 retention (day_1_retention)</dt><dd id=\"day1-retention\">{players.Day1Retention}</dd></div></dl>")
            .Append("<section class=\"charts\"><figure><figcaption>Sessions by day</figcaption>");
        var labels = players.ByDay.Select(d => d.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).ToList();
        // Sessions and devices share one scale, whose top is the highest daily session count and
        // at least 1. Days with 3 and 8 sessions give 8; no days give 1.
        body.Append(SvgChart.Bars("Sessions by day", labels, new[] { ("sessions", (IReadOnlyList<double?>)players.ByDay.Select(d => (double?)d.Sessions).ToList()), ("devices", players.ByDay.Select(d => (double?)d.Devices).ToList()) }, Math.Max(1, players.ByDay.Select(d => d.Sessions).DefaultIfEmpty(0).Max())))
            .Append("</figure></section><div class=\"table\"><table id=\"days\"><thead><tr><th>Day</th><th>Sessions</th><th>Devices</th></tr></thead><tbody>");
        foreach (var (day, sessions, devices) in players.ByDay)
        {
            // The invariant culture also fixes the calendar, so the year does not change with the
            // machine's regional settings.
            body.Append(CultureInfo.InvariantCulture, $"<tr><td>{day:yyyy-MM-dd}</td><td>{sessions}</td><td>{devices}</td></tr>");
        }

        return body.Append("</tbody></table></div>").ToString();
    }

    /// <summary>
    /// Draws one section for each registered key. The first argument names the key just posted, or
    /// is null on a plain visit; a null problem then means it was saved. The last one is the
    /// refused text to keep in the box.
    /// </summary>
    private string RemoteBody(string? changed, string? problem, string? refused)
    {
        IReadOnlyDictionary<string, string> current;
        var body = new StringBuilder();
        try
        {
            // Read before any section is drawn. If the file cannot be read, the error replaces the
            // whole body, so no form is offered over values that are unknown.
            current = m_editor.Current();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            return $"<p class=\"error\">The remote values file cannot be read: {Html.Text(e.Message)}</p>";
        }

        body.Append("<p>The game fetches these at its next start. Each value is checked as the game checks it before it is saved.</p>");
        foreach (var key in RemoteKey.All)
        {
            // The refused text wins over the stored value, but only for the key it was posted to.
            // If "abc" is refused, its box shows "abc" while the file keeps the earlier value.
            var value = changed == key.Name && refused != null ? refused : current.GetValueOrDefault(key.Name);
            // The "not set" note depends on the file alone, so it stays when a first value for the
            // key was refused.
            body.Append(CultureInfo.InvariantCulture, $"<section class=\"remote\" id=\"key-{Html.Text(key.Name)}\"><h3>{Html.Text(key.Name)}</h3><p class=\"kind\">{Html.Text(key.Kind)}{(current.ContainsKey(key.Name) ? "" : " · not set: the game keeps its own value")}</p>");
            // Only the section of the posted key reports an outcome.
            if (changed == key.Name)
            {
                body.Append(problem != null
                    ? $"<p class=\"error\" role=\"alert\">Not saved; the game would refuse it: <code>{Html.Text(problem)}</code></p>"
                    : "<p class=\"saved\" role=\"status\">Saved; the game takes it at its next start.</p>");
            }

            // Each key has a form of its own, so saving one does not post the text typed in
            // another. The names form_key, key and value are those the POST route reads.
            body.Append("<form method=\"post\" action=\"").Append(Root).Append("/remote\">")
                .Append(CultureInfo.InvariantCulture, $"<input type=\"hidden\" name=\"form_key\" value=\"{m_formKey}\"><input type=\"hidden\" name=\"key\" value=\"{Html.Text(key.Name)}\">")
                .Append(CultureInfo.InvariantCulture, $"<textarea name=\"value\" rows=\"{(key.Field is Zarvo.Analytics.RemoteConfig.RemoteJSONField ? 6 : 1)}\" spellcheck=\"false\">{Html.Text(value)}</textarea><button>Save</button></form>");
            var history = m_editor.History(key.Name);
            if (history.Count > 0)
            {
                body.Append("<details><summary>Earlier values</summary><ul class=\"history\">");
                foreach (var (time, before, _) in history)
                {
                    body.Append(CultureInfo.InvariantCulture, $"<li><time>{time.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC</time> replaced <code>{Html.Text(before ?? "(not set)")}</code>");
                    // A form can only post a text, not the absence of one. An entry from before
                    // the key was first set is listed without a button.
                    if (before != null)
                    {
                        // Rolling back is an ordinary post of the old value to the same route. It
                        // goes through the same checks as typed text and can be refused in the
                        // same way.
                        body.Append("<form method=\"post\" action=\"").Append(Root).Append("/remote\">")
                            .Append(CultureInfo.InvariantCulture, $"<input type=\"hidden\" name=\"form_key\" value=\"{m_formKey}\"><input type=\"hidden\" name=\"key\" value=\"{Html.Text(key.Name)}\"><input type=\"hidden\" name=\"value\" value=\"{Html.Text(before)}\"><button>Roll back to this</button></form>");
                    }

                    body.Append("</li>");
                }

                body.Append("</ul></details>");
            }

            body.Append("</section>");
        }

        return body.ToString();
    }

    /// <summary>
    /// Names a row in the charts. Level 3 with sub-level "b" gives "3 b", and a missing level gives
    /// "? b".
    /// </summary>
    private static string Label(LevelRow row) => $"{row.Level?.ToString(CultureInfo.InvariantCulture) ?? "?"} {row.SubLevel}";

    /// <summary>
    /// Placed inside every page, so no request for a style sheet is needed. The selectors rely on
    /// the class names and the aria-current attribute written by the methods above, so renaming one
    /// there means changing it here. Page inserts the text as an interpolated value, which is why
    /// its braces need no escaping.
    /// </summary>
    private const string Style = """
        body{font-family:system-ui,sans-serif;margin:0;color:#1d2330;background:#f6f7fa}
        header{background:#23304a;color:#fff;padding:.6rem 1rem}header h1{font-size:1.2rem;margin:0 0 .4rem}
        nav{display:flex;flex-wrap:wrap;gap:.4rem}nav a{color:#fff;text-decoration:none;padding:.3rem .6rem;border-radius:.3rem;background:#34456a}
        nav a[aria-current]{background:#f0a030;color:#111}
        .filter{display:flex;flex-wrap:wrap;gap:.5rem;margin-top:.5rem;font-size:.9rem}.filter input,.filter select{font-size:.9rem}
        main{padding:1rem;max-width:1200px}
        .charts{display:grid;grid-template-columns:repeat(auto-fit,minmax(300px,1fr));gap:1rem}
        figure{margin:0;background:#fff;border-radius:.4rem;padding:.5rem;overflow-x:auto;min-width:0}figcaption{font-weight:600;margin-bottom:.3rem}
        svg.chart{width:100%;height:auto;max-height:420px;font-size:11px}svg rect.bar,svg.funnel rect,svg rect.s0{fill:#3f7fd8}svg rect.s1{fill:#f0a030}svg rect.s2{fill:#4caf50}svg rect.s3{fill:#c04060}
        svg .axis{stroke:#999}svg .axis.top{stroke:#ddd;stroke-dasharray:3 3}
        .table{overflow-x:auto;margin-top:1rem}table{border-collapse:collapse;background:#fff;min-width:100%}th,td{padding:.3rem .6rem;border-bottom:1px solid #e3e6ec;text-align:right;white-space:nowrap}
        th:first-child,td:first-child,th:nth-child(2),td:nth-child(2){text-align:left}
        .figures{display:grid;grid-template-columns:repeat(auto-fit,minmax(150px,1fr));gap:.6rem}.figures div{background:#fff;padding:.6rem;border-radius:.4rem}dt{font-size:.8rem;color:#556}dd{margin:0;font-size:1.5rem;font-weight:600}
        .remote{background:#fff;padding:.6rem;border-radius:.4rem;margin-bottom:.8rem}.remote h3{margin:0;font-family:monospace}.kind{color:#556;font-size:.85rem;margin:.2rem 0}
        textarea{width:100%;box-sizing:border-box;font-family:monospace}.error{color:#a01818;overflow-wrap:anywhere}.saved{color:#17702a}
        .history form{display:inline}.history code{overflow-wrap:anywhere}
        """;
}
