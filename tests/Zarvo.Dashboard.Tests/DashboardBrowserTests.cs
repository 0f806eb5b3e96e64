/*
 * Drives the emulator's dashboard pages through Playwright and compares them with what lies behind
 * them: the stored events, the remote values file, the game's preferences and a printed balance
 * table. xUnit makes a new instance per test, so InitializeAsync gives each one a fresh temp
 * folder, emulator and browser, and DisposeAsync takes them down. Run plays the game headless
 * against that emulator, optionally with the input script Player writes, and has to return before
 * its events, log or preferences are read. On a machine without the browser the tests skip instead
 * of failing.
 */
using System.Text.Json.Nodes;
using Microsoft.Playwright;
using Zarvo.App;
using Zarvo.GameCore.States;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.Widgets;
using Zarvo.ServicesEmulator;
using Zarvo.ServicesEmulator.Dashboard;
using Log = Zarvo.Platform.Logging.Log;

namespace Zarvo.Dashboard.Tests;

/// <summary>
/// The dashboard in a real browser (the distribution's headless Chromium): a scripted headless session of the game
/// fills the emulator, the pages must show that session's numbers, and a value edited on the page must reach the
/// game's next boot while a bad one shows the game's refusal and changes nothing.
/// </summary>
public sealed class DashboardBrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";

    /// <summary>
    /// The random suffix keeps tests that run at the same time out of each other's files. The
    /// database, remote values, preferences, log and report all live here.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-dashboard-" + Guid.NewGuid().ToString("N"));
    private ServicesEmulatorApp m_emulator = null!;
    private IPlaywright? m_playwright;
    /// <summary>
    /// Stays null when Chromium is not installed; the tests check it first and skip.
    /// </summary>
    private IBrowser? m_browser;

    private string RemoteValuesPath => Path.Combine(m_folder, "remote-values.json");

    /// <summary>
    /// The folder and the remote values file are in place before the emulator starts, since its
    /// options point into them.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(RemoteValuesPath, "{\"interstitial_timeout\": \"30\"}");
        m_emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions
        {
            DatabasePath = Path.Combine(m_folder, "emulator.db"),
            RemoteValuesPath = RemoteValuesPath,
            LevelTablePath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfigAddressable.json"),
            AuthoredLevelsPath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfig.json"),
            Clock = GameComposition.UtcClock,
        });
        if (File.Exists(Chromium))
        {
            m_playwright = await Playwright.CreateAsync();
            m_browser = await m_playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium, Headless = true, Args = new[] { "--no-sandbox" } });
        }
    }

    public async Task DisposeAsync()
    {
        // Whatever uses the folder is shut down before the folder is deleted: the browser first,
        // then its driver, then the emulator whose database file lies there. The browser and
        // driver may be null here.
        if (m_browser != null)
        {
            await m_browser.DisposeAsync();
        }

        m_playwright?.Dispose();
        await m_emulator.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    [SkippableFact]
    public async Task The_pages_show_the_numbers_of_a_played_session()
    {
        Skip.If(m_browser == null, $"no Chromium at {Chromium}: install the distribution's chromium package (run-tests.sh does)");
        Run(frames: 7000, Player(7000));
        var events = m_emulator.Store.Events().Select(e => JsonNode.Parse(e.Json)!).ToList();
        // Counts the stored events of one type for one level. An event without properties or
        // without a level number yields null, which equals no level, so it is left out instead of
        // throwing.
        int Count(string type, int level) => events.Count(e => (string?)e["event_type"] == type && (int?)e["event_properties"]?["level_number"] == level);
        var starts = Count(GameEvents.StartLevel, 1);
        var wins = Count(GameEvents.CompleteLevel, 1);
        var losses = Count(GameEvents.FailLevel, 1);
        // Guards the comparisons below: with no finished fight the win rate would be 0/0 and
        // matching zeros would prove nothing. The message carries the last 30 log lines to show
        // where the scripted session got stuck.
        Assert.True(starts > 0 && wins + losses > 0, $"the scripted session ended no fight of level 1 ({starts} starts, {wins} wins, {losses} losses): {string.Join("\n", File.ReadLines(Path.Combine(m_folder, "zarvo.log")).TakeLast(30))}");

        var page = await m_browser!.NewPageAsync();
        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root).ToString());
        var row = page.Locator("#levels tbody tr").Filter(new LocatorFilterOptions { HasText = "level_01" });
        var cells = await row.Locator("td").AllInnerTextsAsync();
        // The row's first five cells are number, id, starts, wins and losses; cell 5 is the win
        // rate and cell 6 the median fight time, both checked further down.
        Assert.Equal(new[] { "1", "level_01", starts.ToString(), wins.ToString(), losses.ToString() }, cells.Take(5));
        // The rate is taken over finished fights, not starts, so one still open at the end does
        // not lower it. With 1 win and 2 losses the cell reads "33.3 %", while the chart's
        // attribute below keeps two decimals, "33.33".
        Assert.Equal($"{100.0 * wins / (wins + losses):0.#} %", cells[5]);
        Assert.Equal(starts.ToString(), await page.Locator("svg.funnel g.bar[data-label='1 level_01']").GetAttributeAsync("data-value"));
        Assert.Equal($"{100.0 * wins / (wins + losses):0.##}", await page.Locator("svg.bars rect[data-label='1 level_01']").GetAttributeAsync("data-value"));

        // Each fight's time is from its start to the end that follows on the device, counted in whole seconds.
        var fights = new List<long>();
        // Start time in milliseconds of the level 1 fight now open, or null when none is.
        long? started = null;
        foreach (var e in events.OrderBy(e => (long)e["time"]!))
        {
            var type = (string?)e["event_type"];
            if (type == GameEvents.StartLevel)
            {
                // A start of another level clears the open fight, so that level's end is not taken
                // for the end of level 1. A second start of level 1 replaces the first.
                started = (int?)e["event_properties"]?["level_number"] == 1 ? (long)e["time"]! : null;
            }
            else if (type is GameEvents.CompleteLevel or GameEvents.FailLevel && started is { } from)
            {
                // Integer division drops the part second of each fight before the median is taken:
                // 2,999 ms counts as 2 seconds. Rounding later could give a different median from
                // the page's.
                fights.Add(((long)e["time"]! - from) / 1000);
                started = null;
            }
        }

        // Median takes (value, count) pairs in rising order of value, hence the grouping and
        // sorting: fights of 4, 7 and 4 seconds become (4, 2), (7, 1).
        Assert.Equal($"{DashboardQueries.Median(fights.GroupBy(f => f).OrderBy(g => g.Key).Select(g => (g.Key, (long)g.Count())).ToList()):0.0}", cells[6]);

        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + "/money").ToString());
        var offers = await page.Locator("#offers tbody tr").Filter(new LocatorFilterOptions { HasText = "level_01" }).Locator("td").AllInnerTextsAsync();
        // Leaves out the first three cells and needs the rest to be exactly the shown, accepted
        // and skipped counts, in that order; an extra column would fail it.
        Assert.Equal(
            new[] { Count(MoneyProfitWidget.OfferShowEvent, 1), Count(MoneyProfitWidget.OfferAcceptEvent, 1), Count(MoneyProfitWidget.OfferSkipEvent, 1) }.Select(n => n.ToString()),
            offers.Skip(3));

        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + "/players").ToString());
        var devices = events.Select(e => (string?)e["device_id"]).Distinct().Count();
        Assert.Equal(devices.ToString(), await page.Locator("#devices").InnerTextAsync());
    }

    [SkippableFact]
    public async Task A_value_saved_on_the_page_reaches_the_next_boot_and_a_bad_one_changes_nothing()
    {
        Skip.If(m_browser == null, $"no Chromium at {Chromium}: install the distribution's chromium package (run-tests.sh does)");
        var page = await m_browser!.NewPageAsync();
        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + "/remote").ToString());
        // A locator is looked up again at each use, so this one still works after the page is
        // loaded anew further down.
        var spacing = page.Locator($"#key-{LevelMultipliersConfig.ShowMultiplierEachLevelKey}");
        await spacing.Locator("textarea").FillAsync("5");
        await spacing.Locator("button", new LocatorLocatorOptions { HasText = "Save" }).ClickAsync();
        Assert.Contains("Saved", await page.Locator($"#key-{LevelMultipliersConfig.ShowMultiplierEachLevelKey} .saved").InnerTextAsync(), StringComparison.Ordinal);

        // Taken after the first save, so it already holds the new spacing; the refused value must
        // leave this exact text in place.
        var before = File.ReadAllText(RemoteValuesPath);
        var timeout = page.Locator("#key-interstitial_timeout");
        await timeout.Locator("textarea").FillAsync("soon");
        await timeout.Locator("button", new LocatorLocatorOptions { HasText = "Save" }).ClickAsync();
        var error = await page.Locator("#key-interstitial_timeout .error").InnerTextAsync();
        Assert.Contains("[remote_config_issue]: {\"applicationversion\":", error, StringComparison.Ordinal);
        Assert.Contains("\"parametername\":\"interstitial_timeout\",\"receivedvalue\":\"soon\",\"appliedvalue\":\"30.0\"", error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(RemoteValuesPath));

        // Boots the game against the same emulator with no input; the boot alone has to fetch the
        // values and store them in the preferences.
        Run(frames: 600, input: null);
        var preferences = File.ReadAllText(Path.Combine(m_folder, "preferences.json"));
        // The fetched values are stored as JSON inside a JSON string, so the text looked for has
        // backslashes before its quotes: \"key\":\"5\".
        Assert.Contains($"\\\"{LevelMultipliersConfig.ShowMultiplierEachLevelKey}\\\":\\\"5\\\"", preferences, StringComparison.Ordinal);

        // The earlier values are kept and one press puts one back.
        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + "/remote").ToString());
        await spacing.Locator("textarea").FillAsync("7");
        await spacing.Locator("button", new LocatorLocatorOptions { HasText = "Save" }).ClickAsync();
        Assert.Equal("7", (string?)JsonNode.Parse(File.ReadAllText(RemoteValuesPath))![LevelMultipliersConfig.ShowMultiplierEachLevelKey]);
        // Opens the folded history, as Playwright clicks only visible buttons.
        await spacing.Locator("summary").ClickAsync();
        var history = await spacing.Locator(".history li").AllInnerTextsAsync();
        // The newest change comes first: 7 replaced 5, and before that 5 replaced nothing. The
        // refused "soon" belonged to another key and adds no entry here.
        Assert.Equal(2, history.Count);
        Assert.Contains("replaced 5", history[0], StringComparison.Ordinal);
        Assert.Contains("replaced (not set)", history[1], StringComparison.Ordinal);
        // The button restores the value its entry replaced, so the newest entry brings back 5, not
        // 7.
        await spacing.Locator(".history li").First.Locator("button", new LocatorLocatorOptions { HasText = "Roll back to this" }).ClickAsync();
        Assert.Equal("5", (string?)JsonNode.Parse(File.ReadAllText(RemoteValuesPath))![LevelMultipliersConfig.ShowMultiplierEachLevelKey]);
    }

    [SkippableFact]
    public async Task Text_from_an_event_is_shown_as_text_and_never_run()
    {
        Skip.If(m_browser == null, $"no Chromium at {Chromium}: install the distribution's chromium package (run-tests.sh does)");
        // Run as markup, either the broken image's error handler or the script would set the page
        // title to "ran", which is the sign looked for below.
        const string Hostile = "<img src=x onerror=\"document.title='ran'\"><script>document.title='ran'</script>";
        // Cloned for each event below, because a JsonNode can have only one parent and adding it a
        // second time throws.
        var properties = new JsonObject { ["level_number"] = 1, ["sublevel_id"] = Hostile, ["session_id"] = 1, ["placement"] = Hostile };
        var upload = new JsonObject
        {
            ["api_key"] = "key",
            ["events"] = new JsonArray(
                new JsonObject { ["event_type"] = GameEvents.StartLevel, ["device_id"] = "device-1", ["time"] = 1_800_000_000_000, ["app_version"] = Hostile, ["event_properties"] = properties.DeepClone() },
                new JsonObject { ["event_type"] = Zarvo.Ads.AdsEvents.InterstitialShow, ["device_id"] = "device-1", ["time"] = 1_800_000_001_000, ["app_version"] = Hostile, ["event_properties"] = properties.DeepClone() }),
        };
        using (var client = new HttpClient())
        {
            var answer = await client.PostAsync(new Uri(m_emulator.BaseAddress, ServicesEmulatorApp.EventsPath), new StringContent(upload.ToJsonString()));
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        }

        var page = await m_browser!.NewPageAsync();
        foreach (var path in new[] { "", "/money", "/players" })
        {
            await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + path).ToString());
            // Text parsed as markup would leave real elements behind, so this catches it even if
            // its script had not run yet.
            Assert.Equal(0, await page.Locator("main img, main script, select img").CountAsync());
            Assert.NotEqual("ran", await page.TitleAsync());
        }

        await page.GotoAsync(new Uri(m_emulator.BaseAddress, DashboardPages.Root + "/money").ToString());
        // The text has to appear whole, which shows it was escaped and not stripped. The placement
        // fills the ads table and the app version the version list.
        Assert.Contains(Hostile, await page.Locator("#ads tbody").InnerTextAsync(), StringComparison.Ordinal);
        Assert.Contains(Hostile, await page.Locator("select[name=version]").InnerTextAsync(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task The_balance_report_page_shows_the_printed_table_and_its_chart()
    {
        Skip.If(m_browser == null, $"no Chromium at {Chromium}: install the distribution's chromium package (run-tests.sh does)");
        var report = Path.Combine(m_folder, "balance.html");
        var printed = new StringWriter();
        Assert.Equal(0, BalanceRun.Run(1, 0, Path.Combine(AppContext.BaseDirectory, "Content"), printed, new Log(), report));

        var page = await m_browser!.NewPageAsync();
        // An absolute path becomes a file URI, so the browser opens the report from disk without
        // the emulator.
        await page.GotoAsync(new Uri(report).ToString());
        // Skips the two lines above the table's rows. Empty lines are dropped first, so they do
        // not count towards the two.
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Skip(2).ToList();
        var rows = page.Locator("table tbody tr");
        Assert.Equal(lines.Count, await rows.CountAsync());
        for (var i = 0; i < lines.Count; i++)
        {
            var cells = await rows.Nth(i).Locator("td").AllInnerTextsAsync();
            Assert.Equal(lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries), cells);
            var bar = page.Locator($"svg rect[data-level='{cells[0]}'][data-strategy='{cells[1]}']");
            var drawn = double.Parse((await bar.GetAttributeAsync("data-win"))!, System.Globalization.CultureInfo.InvariantCulture);
            // The table prints whole percents rounded down, while the bar may carry a fraction:
            // 56.7 matches "56%". The tiny addition keeps a value such as 56.9999999999, really
            // 57, from falling to 56.
            Assert.Equal(int.Parse(cells[2].TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), (int)Math.Floor(drawn + 1e-9));
        }
    }

    /// <summary>Throws and blocks in the middle of the screen, and taps on after every fight, as the reliability soak plays.</summary>
    private static string Player(int frames)
    {
        var lines = new List<(int Frame, string Line)>();
        // One gesture every 90 frames from frame 400; for 7000 frames that makes 74, the last
        // starting at frame 6970.
        for (var i = 0; 400 + (i * 90) < frames; i++)
        {
            var at = 400 + (i * 90);
            // Every fifth gesture is a press held still for 50 frames; the others are drags.
            if (i % 5 == 4)
            {
                lines.Add((at, "press 270 480"));
                lines.Add((at + 50, "release"));
                continue;
            }

            // Two drags in three positions go down to y 670 and the third goes up to y 290.
            var dy = i % 3 == 2 ? -190 : 190;
            lines.Add((at, "press 270 480"));
            for (var s = 1; s <= 6; s++)
            {
                // Six steps, one a frame. The division drops fractions, so a downward drag passes
                // 511, 543 and 575, but the last step lands exactly on the full distance.
                lines.Add((at + s, $"move 270 {480 + (dy * s / 6)}"));
            }

            lines.Add((at + 6, "release"));
        }

        // Every 600 frames, two short taps 20 frames apart, low on the screen and then in the
        // middle.
        for (var f = 1000; f < frames; f += 600)
        {
            lines.Add((f, "press 270 680"));
            lines.Add((f + 3, "release"));
            lines.Add((f + 20, "press 270 480"));
            lines.Add((f + 23, "release"));
        }

        // The loops above add lines out of order, so they are sorted by frame. OrderBy is stable:
        // a drag's last move stays ahead of the release on the same frame, and at frame 2200,
        // where a drag and a tap both begin, the drag's press comes first.
        return string.Join("\n", lines.OrderBy(l => l.Frame).Select(l => $"{l.Frame} {l.Line}"));
    }

    /// <summary>
    /// Plays one whole session and fails the test unless the game exits with ExitOk. Runs in one
    /// test share the preferences file, so a later run starts from what an earlier one saved.
    /// </summary>
    private void Run(int frames, string? input)
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        var options = new GameOptions { Headless = true, Frames = frames, PreferencesPath = Path.Combine(m_folder, "preferences.json"), LogPath = logPath, ServicesUrl = m_emulator.BaseAddress.ToString() };
        // Declared first and so disposed last, after the composition, host and preferences, which
        // can therefore still log while they close.
        using var file = new FileLogSink(logPath);
        var log = new Log(file);
        using var preferences = new FilePreferences(options.PreferencesPath, log);
        var programHost = new HeadlessProgramHost();
        using var host = (HeadlessHost)programHost.Open(options, log);
        if (input != null)
        {
            host.UseInput(Zarvo.Platform.Input.ScriptedInput.Parse(input));
        }

        using (GameComposition.Compose(host, programHost, options, preferences))
        {
            Assert.Equal(GameProgram.ExitOk, programHost.Run(host, options, preferences, log));
        }
    }
}
