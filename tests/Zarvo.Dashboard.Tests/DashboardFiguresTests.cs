/*
 * Checks the dashboard's figures and its access rules without a browser. The figure tests fill an
 * EventStore with generated events, recount them one by one from their JSON and compare the result
 * with what DashboardQueries returns. The access tests start an emulator and ask it over HTTP from
 * a network address, with and without a token, and with a wrong form key. Each test has its own
 * temp folder, and its store or emulator is closed before Dispose deletes that folder.
 */
using System.Net;
using System.Text.Json.Nodes;
using Zarvo.App;
using Zarvo.GameCore.States;
using Zarvo.ServicesEmulator;
using Zarvo.ServicesEmulator.Dashboard;

namespace Zarvo.Dashboard.Tests;

/// <summary>The pages' figures, kept as events arrive, against the same figures counted from the stored events one by one.</summary>
public sealed class DashboardFiguresTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-dashboard-figures-" + Guid.NewGuid().ToString("N"));

    public DashboardFiguresTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// Runs once on the figures kept while the events were written and once on figures rebuilt from
    /// the events alone; both must give the same numbers.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_and_sessions_match_a_count_of_the_events(bool storedBeforeTheDashboard)
    {
        var path = Path.Combine(m_folder, "events.db");
        using (var store = new EventStore(path))
        {
            // The fixed seed and end time make the same events on each run. The store is closed
            // after this, so the rest reads what reached the file.
            EventGenerator.Write(store, 6000, endMs: 1_800_000_000_000, seed: 7);
        }

        if (storedBeforeTheDashboard)
        {
            // A database from before the dashboard: only its events; opening it fills the rest in from them.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            // Pooling is off in the connection string, so disposing the connection really closes
            // the file instead of keeping a handle for reuse.
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE fights; DROP TABLE level_days; DROP TABLE fight_seconds; DROP TABLE mark_days; DROP TABLE returns; DROP TABLE sessions; DROP TABLE versions;";
            drop.ExecuteNonQuery();
        }

        using var reopened = new EventStore(path);
        var events = reopened.Events().Select(e => JsonNode.Parse(e.Json)!).ToList();
        var levels = reopened.Read(c => DashboardQueries.Levels(c, DashboardFilter.All));
        foreach (var level in Enumerable.Range(1, 12))
        {
            // Single also fails when a level has no row or more than one.
            var row = levels.Single(r => r.Level == level);
            int Count(string type) => events.Count(e => (string?)e["event_type"] == type && (int?)e["event_properties"]?["level_number"] == level);
            Assert.Equal((Count(GameEvents.StartLevel), Count(GameEvents.CompleteLevel), Count(GameEvents.FailLevel)), (row.Starts, row.Wins, row.Losses));
            // Attempts are read from won fights only. Average throws on an empty list, so the
            // generated events must hold a win for each of the 12 levels.
            var attempts = events.Where(e => (string?)e["event_type"] == GameEvents.CompleteLevel && (int?)e["event_properties"]?["level_number"] == level).Select(e => (int)e["event_properties"]![GameEvents.AttemptsCount]!).ToList();
            Assert.Equal(attempts.Average(), row.AttemptsPerWin!.Value, 6);
        }

        // A session is a device and a session id together, since ids can repeat between devices:
        // session 1 on two devices counts as two.
        var sessions = events.Select(e => ((string?)e["device_id"], (int?)e["event_properties"]?["session_id"])).Distinct().Count();
        var players = reopened.Read(c => DashboardQueries.Players(c, DashboardFilter.All));
        Assert.Equal(sessions, players.Sessions);
        Assert.Equal(events.Select(e => (string?)e["device_id"]).Distinct().Count(), players.Devices);
    }

    [Fact]
    public void A_version_and_a_date_range_keep_only_their_fights()
    {
        using var store = new EventStore(Path.Combine(m_folder, "events.db"));
        EventGenerator.Write(store, 6000, endMs: 1_800_000_000_000, seed: 3);
        var events = store.Events().Select(e => JsonNode.Parse(e.Json)!).Where(e => (string?)e["event_type"] == GameEvents.StartLevel).ToList();
        // Taken from the start event in the middle of the list, so the day lies within the
        // generated data. Days are UTC days here and in the count below.
        var day = DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds((long)events[events.Count / 2]["time"]!).UtcDateTime);
        // The same day at both ends: the range includes both, so this keeps one full day.
        var filter = new DashboardFilter(day, day, "0.9.1");

        var starts = store.Read(c => DashboardQueries.Levels(c, filter)).Sum(r => r.Starts);

        Assert.Equal(events.Count(e => (string?)e["app_version"] == "0.9.1" && DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds((long)e["time"]!).UtcDateTime) == day), starts);
        // Without this, 0 equal to 0 would pass.
        Assert.True(starts > 0, "the chosen day and version hold no fight; the case shows nothing");
    }

    /// <summary>
    /// Each value stands for as many entries as its count. Values 1, 2, 10 with counts 1, 5, 1
    /// spread out to 1, 2, 2, 2, 2, 2, 10, whose middle is 2; 1, 1, 2, 2 has two middle entries and
    /// gives their mean, 1.5.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 5 }, new long[] { 1 }, 5)]
    [InlineData(new long[] { 3, 9 }, new long[] { 1, 1 }, 6)]
    [InlineData(new long[] { 1, 2, 10 }, new long[] { 1, 5, 1 }, 2)]
    [InlineData(new long[] { 1, 2 }, new long[] { 2, 2 }, 1.5)]
    public void The_median_is_read_off_the_histogram(long[] values, long[] counts, double median) =>
        Assert.Equal(median, DashboardQueries.Median(values.Zip(counts).ToList()));

    [SkippableFact]
    public async Task Without_a_token_only_this_machine_sees_the_dashboard()
    {
        // Finds an IPv4 address of a running interface that is not loopback, because a request
        // over loopback would count as coming from this machine.
        var address = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        Skip.If(address == null, "this machine has no network address besides loopback to ask from");
        // Port 0 lets the system pick a free port; BaseAddress then holds the real one.
        await using var emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = Path.Combine(m_folder, "events.db"), Clock = GameComposition.UtcClock }, $"http://{address}:0");
        using var client = new HttpClient();

        // The same machine, asking by its network address: to the server that is another machine's request.
        var answer = await client.GetAsync(emulator.BaseAddress + "dashboard");

        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.Contains("--dashboard-token-from-env", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Another path on the same server still answers, so the refusal covers the dashboard and
        // not the whole emulator.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(emulator.BaseAddress + "geo")).StatusCode);
    }

    [Fact]
    public async Task With_a_token_the_dashboard_asks_for_it()
    {
        await using var emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = Path.Combine(m_folder, "events.db"), DashboardToken = "s3cret-token", Clock = GameComposition.UtcClock });
        // One client for all the requests, because its handler keeps the cookie set along the way.
        // The refusals have to come first: once the right token is given, the cookie goes along
        // with each later request.
        using var client = new HttpClient { BaseAddress = emulator.BaseAddress };

        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/dashboard")).StatusCode);
        // Differs from the token only in the case of its last letter, so the comparison must be
        // exact.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/dashboard/remote?token=s3cret-tokeN")).StatusCode);
        var opened = await client.GetAsync("/dashboard?token=s3cret-token");
        Assert.Equal(HttpStatusCode.OK, opened.StatusCode);

        // The cookie it set opens the other pages.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/dashboard/players")).StatusCode);
    }

    [Fact]
    public async Task A_form_without_the_pages_key_changes_nothing()
    {
        var values = Path.Combine(m_folder, "remote-values.json");
        File.WriteAllText(values, "{\"interstitial_timeout\": \"30\"}");
        await using var emulator = await ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = Path.Combine(m_folder, "events.db"), RemoteValuesPath = values, Clock = GameComposition.UtcClock });
        using var client = new HttpClient { BaseAddress = emulator.BaseAddress };

        // The key is one the editor offers; the made-up form key is what gets the form refused.
        var answer = await client.PostAsync("/dashboard/remote", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = "interstitial_timeout", ["value"] = "1", ["form_key"] = "guessed" }));

        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        // Compares the whole text, so even rewriting the same values with other spacing would
        // fail.
        Assert.Equal("{\"interstitial_timeout\": \"30\"}", File.ReadAllText(values));
    }
}
