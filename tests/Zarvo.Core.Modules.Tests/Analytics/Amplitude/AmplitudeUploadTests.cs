/*
 * Drives a real client against the loopback emulator and judges it by what the emulator recorded:
 * request bodies, answered statuses and stored events. xUnit builds a new instance for each test,
 * so each one gets its own emulator from InitializeAsync, with the queue file in that emulator's
 * folder. A test adds its fault rules, logs events through the rig, then moves the game clock with
 * RunSeconds or RunUntil, because the client is ticked only by frames. Waits are therefore counted
 * in game time, in steps of 0.25 s, and the bounds leave room for that rounding. The rig is
 * disposed when the test body ends, before DisposeAsync stops the emulator.
 */
using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Amplitude;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.ServicesEmulator;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Analytics.Amplitude;

public sealed class AmplitudeUploadTests : IAsyncLifetime
{
    private EmulatorFixture m_emulator = null!;

    /// <summary>
    /// The cap of four events per request is what brings a 413. Tests that do not want one keep
    /// their batches at four or fewer.
    /// </summary>
    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync(o => o.MaxEventsPerRequest = 4);

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    private AmplitudeRig Rig(AmplitudeSettings? settings = null) => new(m_emulator, m_emulator.Folder.File("queue.jsonl"), settings);

    /// <summary>
    /// Failed uploads count too, since the emulator records a request whatever status it answers.
    /// The list is a snapshot, so call this again after running more frames.
    /// </summary>
    private List<RecordedRequest> Uploads() => m_emulator.App.Requests.Where(r => r.Route == "events").ToList();

    private static JArray Events(RecordedRequest request) => (JArray)JObject.Parse(request.Body)["events"]!;

    [Fact]
    public void An_upload_carries_the_key_and_each_event_with_device_id_ms_time_insert_id_and_properties()
    {
        using var rig = Rig();
        rig.RunSeconds(2);
        // Read with no frame between this and LogEvent, so the expected time is exactly the clock
        // the client sees when it stamps the event.
        var firstAt = AmplitudeRig.StartUtc.AddSeconds(rig.Now).ToUnixTimeMilliseconds();
        rig.Client.LogEvent("game_start", new Dictionary<string, object?> { ["level"] = 3, ["rate"] = 1.5, ["name"] = "arena", ["none"] = null });
        rig.RunSeconds(1);
        var secondAt = AmplitudeRig.StartUtc.AddSeconds(rig.Now).ToUnixTimeMilliseconds();
        rig.Client.LogEvent("game_complete_level", null);

        // Both events must still be waiting together when the batch leaves, or the check for a
        // single upload below fails.
        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 30));

        var upload = JObject.Parse(Assert.Single(Uploads()).Body);
        Assert.Equal(AmplitudeRig.ApiKey, upload.Value<string>("api_key"));
        var events = (JArray)upload["events"]!;
        Assert.Equal(new[] { "game_start", "game_complete_level" }, events.Select(e => e.Value<string>("event_type")));
        Assert.All(events, e => Assert.Equal("desktop-device-0001", e.Value<string>("device_id")));
        Assert.Equal(firstAt, events[0].Value<long>("time"));
        Assert.Equal(secondAt, events[1].Value<long>("time"));
        // The gap is four frames of 0.25 s, so it needs no tolerance.
        Assert.Equal(1000, secondAt - firstAt);
        var ids = events.Select(e => e.Value<string>("insert_id")!).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.NotEqual(ids[0], ids[1]);
        var properties = (JObject)events[0]["event_properties"]!;
        Assert.Equal(JTokenType.Integer, properties["level"]!.Type);
        Assert.Equal(1.5, properties.Value<double>("rate"));
        Assert.Equal("arena", properties.Value<string>("name"));
        // A null property must arrive as a JSON null, not be left out: a missing key would make
        // this lookup null.
        Assert.Equal(JTokenType.Null, properties["none"]!.Type);
        // Logging with a null dictionary must still send an empty object; the cast would throw on
        // a JSON null.
        Assert.Empty((JObject)events[1]["event_properties"]!);
        Assert.Equal(2, m_emulator.App.Store.Events().Count);
    }

    [Fact]
    public void A_batch_waits_for_the_flush_interval_unless_it_is_full()
    {
        using var rig = Rig(new AmplitudeSettings { BatchSize = 3, FlushIntervalSeconds = 10 });
        rig.Client.LogEvent("a", null);
        rig.Client.LogEvent("b", null);
        // Two events are below the batch size of 3 and 5 s is below the interval of 10 s, so
        // neither trigger is due.
        rig.RunSeconds(5);
        Assert.Empty(Uploads());

        rig.Client.LogEvent("c", null);
        // Two frames are enough: the first tick sends the full batch, and the second frame waits
        // for that request to settle before it runs, so the emulator has recorded it by the
        // assertion.
        rig.RunSeconds(0.5);

        Assert.Equal(3, Events(Assert.Single(Uploads())).Count);
    }

    [Fact]
    public void A_429_is_retried_after_its_retry_after_wait_with_the_same_body_and_insert_ids()
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 429, RetryAfterSeconds = 5, Times = 1 });
        using var rig = Rig();
        rig.Client.LogEvent("a", null);
        rig.Client.LogEvent("b", null);
        rig.RunUntil(() => Uploads().Count == 1, 15);
        var firstAt = rig.Now;

        // Four seconds fall short of the 5 s Retry-After, so a second request here would mean the
        // header was ignored.
        rig.RunSeconds(4);
        Assert.Single(Uploads());

        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 5));
        var uploads = Uploads();
        Assert.Equal(new[] { 429, 200 }, uploads.Select(u => u.Status));
        // The insert ids are part of the body, so equal bodies prove them unchanged as well.
        Assert.Equal(uploads[0].Body, uploads[1].Body);
        // The extra second covers frame rounding and the frames that send the retry and take its
        // answer.
        Assert.InRange(rig.Now - firstAt, 5, 6);
        Assert.Equal(2, m_emulator.App.Store.Events().Count);
    }

    [Fact]
    public void Server_errors_are_retried_with_growing_waits_and_the_same_insert_ids()
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 503, Times = 3 });
        // Jitter is off because the test compares the waits with each other, and a random share
        // could make a later one shorter.
        using var rig = Rig(new AmplitudeSettings { RetryDelaySeconds = 2, RetryMaxDelaySeconds = 60, RetryJitter = false });
        rig.Client.LogEvent("a", null);
        var times = new List<double>();
        var seen = 0;
        Assert.True(rig.RunUntil(
            () =>
            {
                var count = Uploads().Count;
                // RunUntil calls this before each frame, so every new request is noted with the
                // game time at which it was first seen. The counter lives outside the lambda to
                // keep its place between calls.
                for (; seen < count; seen++)
                {
                    times.Add(rig.Now);
                }

                return rig.Client.Queue.Count == 0;
            },
            120));

        var uploads = Uploads();
        Assert.Equal(new[] { 503, 503, 503, 200 }, uploads.Select(u => u.Status));
        Assert.Single(uploads.Select(u => Events(u)[0].Value<string>("insert_id")).Distinct());
        // Pairs each time with the next one: four requests give three waits.
        var waits = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // The first bound is 1.5 s rather than 2 s because a request can be noticed a frame later
        // than it was sent, which shortens the measured gap.
        Assert.True(waits[0] >= 1.5 && waits[1] > waits[0] && waits[2] > waits[1], $"waits {string.Join(", ", waits)} should grow from 2 s");
        Assert.Single(m_emulator.App.Store.Events());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void An_upload_is_tried_once_plus_the_configured_retries_then_waits_out_the_back_off(int retries)
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 503 });
        // The retry waits are capped at 2 s, so even five retries end well inside the 60 s limit,
        // while the 600 s back-off outlasts the whole test.
        using var rig = Rig(new AmplitudeSettings { RetryAttempts = retries, RetryDelaySeconds = 1, RetryMaxDelaySeconds = 2, RetryJitter = false, FailureBackoffSeconds = 600 });
        rig.Client.LogEvent("a", null);

        Assert.True(rig.RunUntil(() => rig.Capture.Messages(LogLevel.Warning).Any(m => m.StartsWith("Amplitude upload of 1 events failed", StringComparison.Ordinal)), 60));
        // Long enough for a surplus retry to show itself, yet far too short for the back-off to
        // end and start a new round.
        rig.RunSeconds(30);

        // With 3 retries this is 4 requests: the first try and three more.
        Assert.Equal(retries + 1, Uploads().Count);
        Assert.Equal(1, rig.Client.Queue.Count);
    }

    [Fact]
    public void A_413_halves_the_batch_until_it_fits_and_every_event_arrives_in_order()
    {
        using var rig = Rig(new AmplitudeSettings { BatchSize = 10 });
        for (var i = 0; i < 10; i++)
        {
            rig.Client.LogEvent("e" + i, null);
        }

        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 120));

        var uploads = Uploads();
        // 10 and 5 are both over the emulator's cap of 4; halving 5 as a whole number gives 2,
        // which fits. How the remaining eight events are grouped is left open, hence only the
        // first three uploads.
        Assert.Equal(new[] { 10, 5, 2 }, uploads.Take(3).Select(u => Events(u).Count));
        Assert.Equal(new[] { 413, 413, 200 }, uploads.Take(3).Select(u => u.Status));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "e" + i), m_emulator.App.Store.Events().Select(e => e.EventType));
    }

    [Fact]
    public void A_400_drops_only_the_events_it_names_and_the_rest_are_sent_again()
    {
        using var rig = Rig(new AmplitudeSettings { BatchSize = 3 });
        rig.Client.LogEvent("first", null);
        // The empty event name is what the emulator refuses. With a batch size of 3 it travels
        // between two good events, so the client has to remove one from the middle.
        rig.Client.LogEvent(string.Empty, null);
        rig.Client.LogEvent("third", null);

        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 30));

        Assert.Equal(new[] { 400, 200 }, Uploads().Select(u => u.Status));
        Assert.Equal(new[] { "first", "third" }, m_emulator.App.Store.Events().Select(e => e.EventType));
        Assert.Contains(rig.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Error), m => m.Contains("refused 1 of 3 events", StringComparison.Ordinal));
    }

    [Fact]
    public void A_400_that_names_no_event_keeps_every_event_queued()
    {
        // The body names no events, so the client cannot tell which to drop and must keep them all
        // for the next try.
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 400, Body = "{\"code\":400,\"error\":\"Invalid API key\"}", Times = 1 });
        using var rig = Rig(new AmplitudeSettings { FailureBackoffSeconds = 5 });
        rig.Client.LogEvent("a", null);

        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 60));

        Assert.Equal(new[] { 400, 200 }, Uploads().Select(u => u.Status));
        // An emptied queue alone would also fit a dropped event; the stored event shows that it
        // was delivered.
        Assert.Single(m_emulator.App.Store.Events());
    }

    [Fact]
    public void During_an_outage_a_full_queue_waits_out_the_back_off_instead_of_retrying_every_frame()
    {
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 503 });
        // Twenty events keep a batch of 2 full at every frame, so a flush is always due by size
        // and only the retry wait and the back-off hold uploads apart.
        using var rig = Rig(new AmplitudeSettings { BatchSize = 2, RetryAttempts = 1, RetryDelaySeconds = 1, FailureBackoffSeconds = 30 });
        for (var i = 0; i < 20; i++)
        {
            rig.Client.LogEvent("e" + i, null);
        }

        rig.RunSeconds(60);

        // Each upload is one try and one retry; a failed one waits 30 s before the next.
        Assert.InRange(Uploads().Count, 2, 8);
        Assert.Equal(20, rig.Client.Queue.Count);

        // The outage is told once however many uploads fail, and so is its end.
        m_emulator.App.Faults.Clear();
        // The limit has to cover what is left of a 30 s back-off plus the ten batches of two.
        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 120));
        Assert.Single(rig.Capture.Messages(LogLevel.Warning), m => m.StartsWith("Amplitude upload of 2 events failed (status 503)", StringComparison.Ordinal));
        Assert.Single(rig.Capture.Messages(LogLevel.Info), m => m.StartsWith("Amplitude answers again after ", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_warm_an_accepted_upload_makes_nothing_on_the_main_thread()
    {
        using var rig = Rig(new AmplitudeSettings { BatchSize = 1 });
        Func<bool> settled = () => rig.Client.IsSettled;
        long Upload(string name)
        {
            rig.Client.LogEvent(name, null);
            // Waits for pending file writes, so the measured frames do not run alongside the write
            // this event caused.
            rig.Writer.Flush();
            long bytes = 0;
            while (rig.Client.Queue.Count > 0)
            {
                Assert.True(SpinWait.SpinUntil(settled, TimeSpan.FromSeconds(10)));
                var before = ThreadBytes.Mark();
                // Calls the host directly because the rig's Frame creates a delegate on each call.
                // Only this call lies between the two marks, so LogEvent and the polling are not
                // counted.
                rig.Host.RunFrame();
                bytes += ThreadBytes.Since(before);
            }

            return bytes;
        }

        // Warm-up runs take the one-off costs, such as first-time compilation, out of the measured
        // upload.
        for (var i = 0; i < 3; i++)
        {
            Upload("warm");
        }

        // The upload starts in one frame and its answer is taken in a later one: neither frame makes anything.
        Assert.Equal(0, Upload("measured"));
        Assert.Equal(4, m_emulator.App.Store.Events().Count);
    }

    [Fact]
    public void Once_warm_an_outage_and_its_end_are_told_without_the_main_thread_making_anything()
    {
        using var rig = Rig(new AmplitudeSettings { BatchSize = 1, RetryAttempts = 1, RetryDelaySeconds = 1, FailureBackoffSeconds = 2 });
        Func<bool> settled = () => rig.Client.IsSettled;

        // Two uploads of one try and one retry each fail with 503, then the service answers and the event leaves.
        long Outage(string name)
        {
            // Four uses match two uploads of two requests each, so the rule is spent before the
            // event leaves and nothing carries over into the next call.
            m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 503, Times = 4 });
            rig.Client.LogEvent(name, null);
            rig.Writer.Flush();
            long bytes = 0;
            // The cap of 400 frames, or 100 game seconds, makes a stuck queue fail the assertion
            // below instead of looping for ever.
            for (var frames = 0; rig.Client.Queue.Count > 0 && frames < 400; frames++)
            {
                Assert.True(SpinWait.SpinUntil(settled, TimeSpan.FromSeconds(10)));
                var before = ThreadBytes.Mark();
                rig.Host.RunFrame();
                bytes += ThreadBytes.Since(before);
            }

            Assert.Equal(0, rig.Client.Queue.Count);
            return bytes;
        }

        for (var i = 0; i < 2; i++)
        {
            Outage("warm");
        }

        var measured = Outage("measured");

        // Each outage is still told once, and its end.
        Assert.Equal(3, rig.Capture.Messages(LogLevel.Warning).Count(m => m.StartsWith("Amplitude upload of 1 events failed (status 503)", StringComparison.Ordinal)));
        Assert.Equal(3, rig.Capture.Messages(LogLevel.Info).Count(m => m.StartsWith("Amplitude answers again after 2 failed uploads", StringComparison.Ordinal)));
        Assert.Equal(0, measured);
    }

    [Fact]
    public void The_api_key_is_never_logged_even_when_uploads_fail()
    {
        // The answer repeats the key, so logging the response body would be enough to fail this
        // test.
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 500, Body = $"{{\"error\":\"bad key {AmplitudeRig.ApiKey}\"}}", Times = 20 });
        using var rig = Rig(new AmplitudeSettings { RetryAttempts = 1, FailureBackoffSeconds = 1 });
        rig.Client.LogEvent("a", null);
        rig.RunSeconds(30);

        // Without this, a client that logged nothing would pass the next check without proving
        // anything.
        Assert.NotEmpty(rig.Capture.Entries);
        Assert.DoesNotContain(rig.Capture.Entries, e => e.Message.Contains(AmplitudeRig.ApiKey, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://analytics.example.com/2/httpapi")]
    [InlineData("ftp://127.0.0.1/2/httpapi")]
    [InlineData("not a url")]
    public void An_endpoint_that_is_not_https_or_loopback_is_refused_and_events_stay_on_disk(string url)
    {
        using var rig = Rig();
        // The rig has already initialised the client with the emulator's address, so a refused
        // second Init must also leave it uninitialised; otherwise the event would still reach the
        // emulator.
        rig.Client.Init(url, AmplitudeRig.ApiKey);
        rig.Client.LogEvent("a", null);
        rig.RunSeconds(20);

        Assert.False(rig.Client.IsInitialized);
        Assert.Empty(Uploads());
        Assert.Equal(1, rig.Client.Queue.Count);
        Assert.Contains(rig.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Error), m => m.Contains("Amplitude: the events endpoint", StringComparison.Ordinal));
    }
}
