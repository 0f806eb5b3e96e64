/*
 * Boots the services against the emulator's remote config route and checks which values a config
 * ends up with, what the preferences keep and what gets reported. A value can come from three
 * places: the remote answer, the last good set kept in the preferences, or the one authored in the
 * config. Rig seeds the last good set before the services are built; tests that must not start
 * from it create ServicesRig directly. Each test prepares the remote values and faults, calls
 * Start, lets RunWaiters carry the boot through, and only then asserts.
 */
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.ResultScreen;
using Zarvo.ServicesEmulator;

namespace Zarvo.Core.Modules.Tests.Analytics.RemoteConfig;

public sealed class RemoteConfigBootTests : IAsyncLifetime
{
    /// <summary>
    /// Counted in game seconds, as the boot's wait for remote values runs on the game clock.
    /// </summary>
    private const float TimeoutSeconds = 2f;

    /// <summary>
    /// The 45 differs from the 30 that SampleConfig is authored with, so a test can tell a restored
    /// value from one that was never touched.
    /// </summary>
    private static readonly Dictionary<string, string> LastGood = new()
    {
        ["interstitial_timeout"] = "45",
        ["show_multiplier_each_level"] = "3",
        ["levels_multipliers_config_list"] = "[{\"level\":0,\"multipliers\":[2,3]}]",
    };

    private EmulatorFixture m_emulator = null!;

    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync();

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    /// <summary>
    /// Rebuilds the settings the rig offers, replacing the remote config, the version and, when
    /// given, the address. A property added to ServicesSettings has to be copied here as well, or
    /// these tests run with its default.
    /// </summary>
    private ServicesRig Rig(string? remoteUrl = null)
    {
        var preferences = new FakePreferences();
        // Stored before the rig exists, so the last good values are in place however early the
        // boot reads them.
        preferences.SetString(FirebaseConfig.DefaultConfigsKey, JsonConvert.SerializeObject(LastGood));
        return new ServicesRig(
            m_emulator,
            s => new ServicesSettings
            {
                Amplitude = s.Amplitude,
                RemoteConfigUrl = remoteUrl ?? s.RemoteConfigUrl,
                RemoteConfig = new FirebaseConfig { WaitRemotesTimeout = TimeoutSeconds },
                Geo = s.Geo,
                AppsFlyer = s.AppsFlyer,
                Backends = s.Backends,
                AppVersion = "1.2.3",
            },
            preferences: preferences);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. Once the listener stops nothing answers there, so a
    /// connection is refused at once instead of hanging.
    /// </summary>
    private static string ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/remote-config";
    }

    /// <summary>
    /// Most names select a case in the switch below. "wrong types" has none because the values
    /// written to the emulator are the fault, and "refused" has none because it works through the
    /// address.
    /// </summary>
    public static TheoryData<string> Faults => new() { "hang", "500", "429", "garbage", "wrong types", "drip", "refused" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_answer_lets_the_boot_go_on_within_the_time_out_with_the_last_good_values_and_an_untouched_cache(string fault)
    {
        // Each value is wrong in its own way: text for a number, a fraction for a whole number,
        // and an object where a list is expected. Should any be applied, the last good values
        // checked below would not hold.
        m_emulator.WriteRemoteValues("""{"interstitial_timeout":"abc","show_multiplier_each_level":"3.5","levels_multipliers_config_list":"{\"level\":0}"}""");
        switch (fault)
        {
            case "hang":
                m_emulator.App.Faults.Add(new FaultRule { Route = "config", Hang = true });
                break;
            case "500":
                m_emulator.App.Faults.Add(new FaultRule { Route = "config", Status = 500 });
                break;
            case "429":
                m_emulator.App.Faults.Add(new FaultRule { Route = "config", Status = 429, RetryAfterSeconds = 1 });
                break;
            case "garbage":
                m_emulator.App.Faults.Add(new FaultRule { Route = "config", Garbage = true });
                break;
            case "drip":
                m_emulator.App.Faults.Add(new FaultRule { Route = "config", DripMs = 200 });
                break;
        }

        using var rig = Rig(fault == "refused" ? ClosedPort() : null);
        if (fault is "hang" or "drip")
        {
            // Only the game clock runs out on these; a frame need not wait long in real time.
            rig.ConfigPatience = TimeSpan.FromMilliseconds(20);
        }

        var config = new SampleConfig();
        rig.Registry.Add(config);
        var recorders = rig.Start();
        var cacheBefore = rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey);

        var took = rig.RunWaiters();

        Assert.NotNull(took);
        // The half second on top allows for the frames that notice the time-out and finish the
        // boot. The trace and the log are put in the message to show where a slow boot spent its
        // time.
        Assert.True(took!.Value <= TimeoutSeconds + 0.5, string.Join("\n", rig.Trace.Take(30)) + "\n" + string.Join("\n", rig.Capture.Entries.Select(e => e.Message).Where(m => !m.StartsWith("[event", StringComparison.Ordinal))));
        Assert.Equal(45f, config.InterstitialTimeout);
        Assert.Equal(3, config.ShowMultiplierEachLevel);
        Assert.Equal(new[] { 2, 3 }, Assert.Single(config.Items).Multipliers);
        // Compared as raw text, so even rewriting the cache with equal values in another layout
        // would fail.
        Assert.Equal(cacheBefore, rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey));

        var appMetrica = recorders.Single(r => r.Type == Zarvo.Analytics.AnalyticsType.AppMetrica);
        // Wrong types still count as an answer received in time. Every other fault, including a
        // prompt 500 or a refused connection, is reported as a time-out.
        var expected = fault == "wrong types" ? FirebaseEventsHandler.REMOTE_CONFIG_RECEIVED : FirebaseEventsHandler.REMOTE_CONFIG_TIMEOUT;
        Assert.Contains(expected, appMetrica.Sent.Select(s => s.Name));
        Assert.Contains(rig.Capture.Messages(LogLevel.Error), m => m.StartsWith("[remote_config_issue]: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Wrong_values_are_reported_with_what_was_received_and_what_was_applied()
    {
        m_emulator.WriteRemoteValues("""{"interstitial_timeout":"abc","show_multiplier_each_level":"3"}""");
        using var rig = Rig();
        var config = new SampleConfig();
        rig.Registry.Add(config);
        rig.Start();

        Assert.NotNull(rig.RunWaiters());

        var handler = rig.Container.Resolve<FirebaseEventsHandler>();
        // The applied value is the last good 45, written with a decimal as "45.0", while the
        // received text is kept exactly as it came.
        Assert.Contains(new AffectedParameter("interstitial_timeout", "abc", "45.0"), handler.AffectedParameters);
        var report = Assert.Single(rig.Capture.Messages(LogLevel.Error), m => m.StartsWith("[remote_config_issue]: ", StringComparison.Ordinal));
        Assert.Contains("\"applicationversion\":\"1.2.3\"", report, StringComparison.Ordinal);
        Assert.Contains("{\"parametername\":\"interstitial_timeout\",\"receivedvalue\":\"abc\",\"appliedvalue\":\"45.0\"}", report, StringComparison.Ordinal);
        // The report is written in the background, so reading the file without this flush could
        // come too early.
        rig.Container.Resolve<BackgroundFileWriter>().Flush();
        var crash = File.ReadAllText(m_emulator.Folder.File("analytics/crash-reports.jsonl"));
        Assert.Contains("non_fatal", crash, StringComparison.Ordinal);
    }

    [Fact]
    public void Good_values_are_applied_kept_as_the_last_good_ones_and_the_test_group_is_reported()
    {
        m_emulator.WriteRemoteValues("""{"interstitial_timeout":"12.5","show_multiplier_each_level":"4","levels_multipliers_config_list":"[{\"m_level\":1,\"m_multipliers\":[5]}]","group_id":"b"}""");
        using var rig = Rig();
        var config = new SampleConfig();
        rig.Registry.Add(config);
        var recorders = rig.Start();

        var took = rig.RunWaiters();

        // Staying under the limit shows that the boot went on when the answer came, rather than
        // waiting out the time.
        Assert.True(took!.Value < TimeoutSeconds, string.Join("\n", rig.Trace.Take(30)));
        Assert.Equal(12.5f, config.InterstitialTimeout);
        Assert.Equal(4, config.ShowMultiplierEachLevel);
        Assert.Equal(1, Assert.Single(config.Items).Level);
        var cache = JsonConvert.DeserializeObject<Dictionary<string, string>>(rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey))!;
        // The cache now holds the received texts in place of the seeded "45" and "3".
        Assert.Equal("12.5", cache["interstitial_timeout"]);
        Assert.Equal("4", cache["show_multiplier_each_level"]);
        Assert.Contains(FirebaseEventsHandler.REMOTE_CONFIG_APPLIED, recorders.Single(r => r.Type == Zarvo.Analytics.AnalyticsType.AppMetrica).Sent.Select(s => s.Name));
        // Single also fails on a second ab_segment event, so the group is reported exactly once.
        var segment = recorders.Single(r => r.Type == Zarvo.Analytics.AnalyticsType.Amplitude).Sent.Single(s => s.Name == "ab_segment");
        Assert.Equal("b", segment.Parameters["name"]);
    }

    [Theory]
    [InlineData("[{\"m_level\":0,\"m_multipliers\":[7]}]", 7)]
    [InlineData("[{\"level\":0,\"multipliers\":[7]}]", 7)]
    [InlineData("[]", 1)]
    public void The_level_multipliers_are_taken_in_either_spelling_or_as_no_offers_with_no_issue(string list, int offered)
    {
        m_emulator.WriteRemoteValues(JsonConvert.SerializeObject(new Dictionary<string, string> { ["show_multiplier_each_level"] = "1", ["levels_multipliers_config_list"] = list }));
        using var rig = Rig();
        var config = new LevelMultipliersConfig();
        // The authored multiplier is 2 and the seeded list also starts with 2 for level 0. A
        // result of 7 or 1 can therefore come only from the remote list, where 1 is what an empty
        // list yields.
        config.SetItems(new[] { new LevelMultipliersConfig.LevelMultipliersItem(0, 2) });
        rig.Registry.Add(config);
        rig.Start();

        Assert.NotNull(rig.RunWaiters());

        Assert.Equal(offered, config.GetLevelMultiplier(0, 0));
        Assert.Empty(rig.Container.Resolve<FirebaseEventsHandler>().AffectedParameters);
        var cache = JsonConvert.DeserializeObject<Dictionary<string, string>>(rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey))!;
        // The list is kept as the text received, so the other spelling is not rewritten to the
        // config's own names.
        Assert.Equal(list, cache["levels_multipliers_config_list"]);
    }

    [Fact]
    public void A_fresh_installation_missing_a_key_keeps_the_authored_value_and_reports_nothing()
    {
        m_emulator.WriteRemoteValues("""{"show_multiplier_each_level":"4"}""");
        // Built without the seeded preferences, so there is no last good value to fall back on and
        // the missing key leaves the authored 30.
        using var rig = new ServicesRig(m_emulator);
        var config = new SampleConfig();
        rig.Registry.Add(config);
        rig.Start();

        Assert.NotNull(rig.RunWaiters());

        Assert.Equal(30f, config.InterstitialTimeout);
        Assert.Equal(4, config.ShowMultiplierEachLevel);
        Assert.Empty(rig.Container.Resolve<FirebaseEventsHandler>().AffectedParameters);
    }

    [Fact]
    public void Unreadable_last_good_values_are_kept_aside_and_the_boot_goes_on()
    {
        m_emulator.WriteRemoteValues("""{"show_multiplier_each_level":"4"}""");
        var rig = new ServicesRig(m_emulator);
        using (rig)
        {
            // Must come before Start, so that the boot meets the broken text.
            rig.Preferences.SetString(FirebaseConfig.DefaultConfigsKey, "{not json");
            rig.Start();

            Assert.NotNull(rig.RunWaiters());

            // The broken text is copied to a second key unchanged, so it survives when good values
            // are stored under the first.
            Assert.Equal("{not json", rig.Preferences.GetString(FirebaseConfig.DefaultConfigsKey + ".unreadable"));
            Assert.Contains(rig.Capture.Messages(LogLevel.Error), m => m.Contains("unreadable", StringComparison.Ordinal));
        }
    }
}
