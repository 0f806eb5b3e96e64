/*
 * Runs whole analytics sessions against the emulator and checks what each backend receives, in
 * which form and order, and under which consent. Events sent through the hub are written later by
 * the background file writer, as JSON lines per service, while Amplitude events go to its upload
 * queue. So a test sends, flushes the writer, and only then reads the files through Calls or
 * inspects the queue. Frames run by the rig move the game clock, which stamps events and paces
 * uploads. The emulator and the client share one recognisable key, so that a leak can be found by
 * searching for it.
 */
using Newtonsoft.Json.Linq;
using Zarvo.Analytics;
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Analytics;

// Alone: one test counts the main thread's bytes for an event, and the event copies it reuses are shared by every hub in the process.
[Collection(Support.AloneCollection.Name)]
public sealed class ServicesSessionTests : IAsyncLifetime
{
    /// <summary>
    /// A distinctive text that ordinary output would not contain, so finding it in a log, file or
    /// property means the key leaked.
    /// </summary>
    private const string Sentinel = "sentinel-9d2e41b7c0";

    private EmulatorFixture m_emulator = null!;

    /// <summary>
    /// xUnit runs this before each test, so each one has its own emulator, folder and event store,
    /// and counts start from zero.
    /// </summary>
    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync(o => o.ApiKey = Sentinel);

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    /// <summary>
    /// Rebuilds the settings to change only the Amplitude section: the emulator's key and a five
    /// second flush interval, so uploads happen within a short session. The address and queue path
    /// are carried over because they point at this test's emulator and folder. An Amplitude setting
    /// not named here falls back to its default.
    /// </summary>
    private ServicesRig Rig() => new(m_emulator, s => new ServicesSettings
    {
        Amplitude = new AmplitudeSettings { ApiKey = Sentinel, ProdUrl = s.Amplitude.ProdUrl, QueuePath = s.Amplitude.QueuePath, FlushIntervalSeconds = 5 },
        RemoteConfigUrl = s.RemoteConfigUrl,
        RemoteConfig = s.RemoteConfig,
        Geo = s.Geo,
        AppsFlyer = s.AppsFlyer,
        Backends = s.Backends,
    });

    /// <summary>
    /// Reads one service's recorded calls, one JSON object per line in the order written. A service
    /// that has written nothing yet has no file, which reads as an empty list. Callers flush the
    /// writer first, or keep polling, since recent calls may still be queued.
    /// </summary>
    private List<JObject> Calls(string file)
    {
        var path = m_emulator.Folder.File(Path.Combine("analytics", file + ".jsonl"));
        return File.Exists(path) ? File.ReadAllLines(path).Select(JObject.Parse).ToList() : new List<JObject>();
    }

    [Fact]
    public void Each_service_receives_the_parameters_in_its_own_form()
    {
        using var rig = Rig();
        rig.Start();
        rig.RunUntil(() => rig.Firebase.IsReady.CurrentValue, 5);
        rig.Frame();

        // An integer, a fraction and a null are the cases where the services differ: two take text
        // only, so null becomes "NULL" and 1.5 becomes "1.5", while AppMetrica keeps the JSON
        // types.
        rig.Hub.CustomEvent("shape", new Dictionary<string, object?> { ["n"] = 3, ["rate"] = 1.5, ["none"] = null }, AnalyticsType.All, false);
        rig.Container.Resolve<BackgroundFileWriter>().Flush();

        // Last picks the newest matching call, and the cast fails the test if the parameters are
        // not an object.
        JObject Parameters(string file, string call) => (JObject)Calls(file).Last(c => (string?)c["call"] == call && (string?)c["name"] == "shape")["parameters"]!;
        Assert.Equal(new JObject { ["n"] = "3", ["rate"] = "1.5", ["none"] = "NULL" }, Parameters("appsflyer", "send_event"));
        Assert.Equal(new JObject { ["n"] = "3", ["rate"] = "1.5", ["none"] = "NULL" }, Parameters("firebase-analytics", "log_event"));
        Assert.Equal(new JObject { ["n"] = 3, ["rate"] = 1.5, ["none"] = null }, Parameters("appmetrica", "report_event"));
        // The event names no amount, so Facebook's sum must be zero.
        Assert.Equal(0.0, (double)Calls("facebook").Last(c => (string?)c["name"] == "shape")["value_to_sum"]!);
        // Amplitude has no call file here; its events are looked up in the upload queue, which the
        // flush above has filled.
        Assert.Contains(rig.Container.Resolve<AmplitudeClient>().Queue.Items, e => e.Json.Contains("\"event_type\":\"shape\"", StringComparison.Ordinal));
    }

    [Fact]
    public void What_the_caller_changes_after_the_call_reaches_no_service_file_queue_or_log_line()
    {
        using var rig = Rig();
        rig.Start();
        rig.RunUntil(() => rig.Firebase.IsReady.CurrentValue, 5);
        rig.Frame();

        // The services write the event out later, off the main thread, from what they took at the call.
        var parameters = new Dictionary<string, object?> { ["n"] = 1 };
        rig.Hub.CustomEvent("kept", parameters, AnalyticsType.All, false);
        parameters["n"] = 2;
        parameters["late"] = true;
        // Covers the second way in: an event object that the caller keeps and changes, as opposed
        // to a plain dictionary. Both must be copied during the call.
        var reused = new AnalyticsEvent("kept_event").AddParameter("n", 1);
        rig.Hub.CustomEvent(reused, AnalyticsType.All, false);
        reused.Parameters["n"] = 2;
        reused.AddParameter("late", true);
        rig.Container.Resolve<BackgroundFileWriter>().Flush();

        foreach (var name in new[] { "kept", "kept_event" })
        {
            JObject Parameters(string file) => (JObject)Calls(file).Single(c => (string?)c["name"] == name)["parameters"]!;
            Assert.Equal(new JObject { ["n"] = 1 }, Parameters("appmetrica"));
            Assert.Equal(new JObject { ["n"] = 1 }, Parameters("facebook"));
            Assert.Equal(new JObject { ["n"] = "1" }, Parameters("appsflyer"));
            Assert.Equal(new JObject { ["n"] = "1" }, Parameters("firebase-analytics"));
            var queued = rig.Container.Resolve<AmplitudeClient>().Queue.Items.Select(e => JObject.Parse(e.Json)).Single(e => (string?)e["event_type"] == name);
            Assert.Equal(new JObject { ["n"] = 1 }, queued["event_properties"]);
            foreach (var backend in new[] { "amplitude", "appmetrica", "facebook", "appsflyer", "firebase" })
            {
                // The log shows values as quoted text for each backend, so n = 1 reads "1" even
                // where the service receives a number. A late copy would show "2" or the extra
                // parameter.
                Assert.Contains($"[event_{backend}] {name} (\"n\": \"1\")", rig.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Info));
            }
        }
    }

    [Fact]
    public void Events_are_written_off_the_main_thread_stamped_when_sent_and_in_order_with_a_consent_change_that_follows()
    {
        using var rig = Rig();
        rig.Start();
        rig.RunUntil(() => rig.Firebase.IsReady.CurrentValue, 5);
        rig.Frame();
        var writer = rig.Container.Resolve<BackgroundFileWriter>();
        // Clears the work left from startup, so the writer has nothing older to do when the
        // measured event arrives.
        writer.Flush();

        // Read with no frame between here and the send, so the game clock stands still and the
        // stamps can be compared exactly.
        var sentAt = rig.Container.Resolve<EngineTimeProvider>().GetUtcNow().ToUnixTimeMilliseconds();
        rig.Hub.CustomEvent("stamped", new Dictionary<string, object?> { ["n"] = 1 }, AnalyticsType.All, false);
        rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Disabled);
        rig.Hub.CustomEvent("refused", null, AnalyticsType.All, false);

        // The clock moves on before the writer gets to the event.
        rig.Frame();
        // Two frames of 0.1 s move the clock about 200 ms, so a stamp taken at writing time could
        // not be relied on to equal sentAt.
        rig.Frame();
        writer.Flush();

        foreach (var file in new[] { "appmetrica", "appsflyer", "facebook", "firebase-analytics" })
        {
            var calls = Calls(file);
            var stamped = Assert.Single(calls, c => (string?)c["name"] == "stamped");
            Assert.Equal(sentAt, (long)stamped["time"]!);
            Assert.DoesNotContain(calls, c => (string?)c["name"] == "refused");
        }

        var appMetrica = Calls("appmetrica");
        // Compares positions in the file: the event must come before the last call that turns
        // sending off. If that call were missing its index would be -1 and the check would fail,
        // and the loop above has already shown that the event is there.
        Assert.True(appMetrica.FindIndex(c => (string?)c["name"] == "stamped") < appMetrica.FindLastIndex(c => (string?)c["call"] == "set_statistics_sending" && !(bool)c["enabled"]!));

        // Amplitude takes it with the tracking choice of its moment, though the new choice was asked before it was written.
        var queued = rig.Container.Resolve<AmplitudeClient>().Queue.Items.Select(e => JObject.Parse(e.Json)).Single(e => (string?)e["event_type"] == "stamped");
        Assert.Equal(sentAt, (long)queued["time"]!);
        // The indexer gives null only when the property is absent; an explicit JSON null would
        // come back as a token and fail here.
        Assert.Null(queued["ip"]);
        Assert.Contains(rig.Capture.Entries, e => e.Message.StartsWith("[event_amplitude] stamped", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_warm_an_event_to_every_backend_allocates_nothing_on_the_main_thread_and_a_backend_switched_off_gets_no_more()
    {
        using var rig = Rig();

        // The game's backends only, without the rig's recording ones.
        rig.Container.FinishInstall();
        rig.RunUntil(() => rig.Firebase.IsReady.CurrentValue, 5);
        rig.Frame();
        rig.Frame();
        var writer = rig.Container.Resolve<BackgroundFileWriter>();
        // Built once, with its boxed number, outside the measured span, so the caller's own
        // allocations are not charged to the hub.
        var parameters = new Dictionary<string, object?> { ["level"] = 3, ["placement"] = "after_result_screen" };
        // Each warm-up event is flushed before the next, so the copies it used are back for reuse
        // and lazily created state exists before measuring.
        for (var i = 0; i < 3; i++)
        {
            rig.Hub.CustomEvent("warm", parameters, AnalyticsType.All, true);
            writer.Flush();
        }

        // The mark covers this thread alone; what the writer's thread allocates while formatting
        // does not count.
        var before = ThreadBytes.Mark();
        rig.Hub.CustomEvent("measured", parameters, AnalyticsType.All, true);
        var allocated = ThreadBytes.Since(before);

        // Switching off the scene object must stop this one backend. AppsFlyer still receiving
        // "after" shows that the others carry on.
        rig.Hub.Managers.OfType<AppMetricaAnalyticsManager>().Single().SceneObject.SetActive(false);
        rig.Hub.CustomEvent("after", parameters, AnalyticsType.All, true);
        writer.Flush();

        Assert.Equal(0, allocated);
        Assert.Contains(Calls("appmetrica"), c => (string?)c["name"] == "measured");
        Assert.DoesNotContain(Calls("appmetrica"), c => (string?)c["name"] == "after");
        Assert.Contains(Calls("appsflyer"), c => (string?)c["name"] == "after");
    }

    [Fact]
    public void Facebook_events_sent_before_its_client_is_ready_go_out_in_order_before_its_switches_are_set()
    {
        using var rig = Rig();
        rig.Start();
        // No frame has run since Start, so the Facebook client is not ready and must hold both
        // events itself.
        rig.Hub.CustomEvent("early_a", null, AnalyticsType.Facebook, false);
        rig.Hub.CustomEvent("early_b", null, AnalyticsType.Facebook, false);

        // Runs frames until the last expected switch is in the file. The two second escape ends
        // the wait quietly, leaving the comparison below to show which calls are missing.
        rig.RunUntil(() => Calls("facebook").Count(c => (string?)c["call"] == "set_advertiser_id_collection") > 0 || rig.Now > 2, 3);
        rig.Container.Resolve<BackgroundFileWriter>().Flush();

        // The session's own install event queues too; it is not this test's.
        var calls = Calls("facebook").Select(c => (string)c["call"]! + (c["name"] is { } n ? ":" + n : string.Empty)).Where(c => c != "log_app_event:bi_install").ToList();
        // Only the first six are compared, so calls after the advertiser switch may vary.
        Assert.Equal(new[] { "init", "activate_app", "log_app_event:early_a", "log_app_event:early_b", "set_auto_log_app_events", "set_advertiser_id_collection" }, calls.Take(6));
    }

    [Fact]
    public void Refusing_consent_anonymises_the_appsflyer_user_and_agreeing_again_sends_without_undoing_it()
    {
        using var rig = Rig();
        rig.Start();
        rig.Frame();

        // The order matters: one event is sent while consent is refused and one after it is given
        // again, so the file shows the effect of each change.
        rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Disabled);
        rig.Hub.CustomEvent("refused", null, AnalyticsType.All, false);
        rig.Hub.OnShareAnalyticsDataValueSet(AnalyticsStatus.Enabled);
        rig.Hub.CustomEvent("agreed", null, AnalyticsType.All, false);
        rig.Container.Resolve<BackgroundFileWriter>().Flush();

        var calls = Calls("appsflyer");
        Assert.Single(calls, c => (string?)c["call"] == "anonymize_user" && (bool)c["anonymize"]!);
        // Agreeing again must not send a call that lifts the anonymity, even though new events
        // flow.
        Assert.DoesNotContain(calls, c => (string?)c["call"] == "anonymize_user" && !(bool)c["anonymize"]!);
        Assert.DoesNotContain(calls, c => (string?)c["name"] == "refused");
        Assert.Contains(calls, c => (string?)c["name"] == "agreed");
        Assert.Contains(Calls("appmetrica"), c => (string?)c["call"] == "set_statistics_sending" && !(bool)c["enabled"]!);
    }

    [Fact]
    public void The_api_key_never_shows_in_the_log_the_files_or_event_properties_across_a_session_yet_reaches_the_server()
    {
        var console = new StringWriter();
        var before = Console.Out;
        // The console is shared by the whole process, so it is swapped only in this collection,
        // which runs alone, and put back in the finally block even if an assertion fails.
        Console.SetOut(console);
        try
        {
            using var rig = Rig();
            rig.Start();
            rig.RunWaiters();
            // Sixty seconds of five events give 300, with n running from 0 to (59 * 5) + 4 = 299.
            for (var second = 0; second < 60; second++)
            {
                for (var i = 0; i < 5; i++)
                {
                    rig.Hub.CustomEvent("tick", new Dictionary<string, object?> { ["n"] = (second * 5) + i }, AnalyticsType.All, true);
                }

                // The condition is never true, so this simply runs one game second of frames,
                // giving the five second upload interval a chance to pass repeatedly during the
                // session.
                rig.RunUntil(() => false, 1);
            }

            // Events join the queue from the file writer's thread: an empty queue counts once the writer is idle.
            var writer = rig.Container.Resolve<BackgroundFileWriter>();
            Assert.True(rig.RunUntil(() => { writer.Flush(); return rig.Container.Resolve<AmplitudeClient>().Queue.Count == 0; }, 60));

            // The exact count shows that the server accepted the key and that no tick was lost
            // between hub, writer, queue and upload.
            Assert.Equal(300, m_emulator.App.Store.Events().Count(e => e.EventType == "tick"));
            Assert.DoesNotContain(rig.Capture.Entries, e => e.Message.Contains(Sentinel, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(m_emulator.Folder.File("analytics")))
            {
                Assert.DoesNotContain(Sentinel, File.ReadAllText(file), StringComparison.Ordinal);
            }

            // Only the event properties are searched, since the key legitimately travels to the
            // server with the upload.
            Assert.DoesNotContain(m_emulator.App.Store.Events(), e => ((JObject)JObject.Parse(e.Json)["event_properties"]!).ToString().Contains(Sentinel, StringComparison.Ordinal));
        }
        finally
        {
            Console.SetOut(before);
        }

        // Checked after the try block, where the rig has already been disposed, so anything
        // printed while shutting down is searched too.
        Assert.DoesNotContain(Sentinel, console.ToString(), StringComparison.Ordinal);
    }
}
