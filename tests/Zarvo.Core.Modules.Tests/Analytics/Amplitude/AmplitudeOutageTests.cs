/*
 * Runs the real client against the emulator through ten minutes of game time in which every upload
 * is answered with 503, restarting the client halfway. Events are numbered as they are logged, so
 * once the fault is cleared the stored numbers show whether any was lost, repeated or moved.
 */
using Zarvo.Analytics.Amplitude;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.ServicesEmulator;

namespace Zarvo.Core.Modules.Tests.Analytics.Amplitude;

public sealed class AmplitudeOutageTests : IAsyncLifetime
{
    private EmulatorFixture m_emulator = null!;

    public async Task InitializeAsync() => m_emulator = await EmulatorFixture.StartAsync();

    public async Task DisposeAsync() => await m_emulator.DisposeAsync();

    [Fact]
    public void Ten_minutes_of_outage_with_a_restart_in_the_middle_lose_and_repeat_nothing()
    {
        const int PerSecond = 2;
        const int OutageSeconds = 600;
        // Frames of half a second mean two per simulated second, 1200 for the outage.
        using var rig = new AmplitudeRig(m_emulator, m_emulator.Folder.File("queue.jsonl"), frameTime: 0.5f);
        // Without a Times limit the fault lasts until it is cleared.
        m_emulator.App.Faults.Add(new FaultRule { Route = "events", Status = 503 });
        var sent = 0;

        for (var second = 0; second < OutageSeconds; second++)
        {
            // At second 300 a new client takes over the queue file, with 600 events waiting in it.
            if (second == OutageSeconds / 2)
            {
                rig.Restart();
            }

            for (var i = 0; i < PerSecond; i++)
            {
                rig.Client.LogEvent("tick", new Dictionary<string, object?> { ["n"] = sent++ });
            }

            rig.RunSeconds(1);
        }

        Assert.Empty(m_emulator.App.Store.Events());
        // Two events a second for 600 seconds make 1200, all still queued, so the default queue
        // capacity must be at least that.
        Assert.Equal(sent, rig.Client.Queue.Count);
        Assert.Contains(m_emulator.App.Requests, r => r.Route == "events" && r.Status == 503);

        m_emulator.App.Faults.Clear();
        Assert.True(rig.RunUntil(() => rig.Client.Queue.Count == 0, 600), $"{rig.Client.Queue.Count} events still queued");

        var stored = m_emulator.App.Store.Events();
        // The numbers must run from 0 to 1199 without a gap and in order, including across the
        // restart.
        Assert.Equal(Enumerable.Range(0, sent), stored.Select(e => (int)Newtonsoft.Json.Linq.JObject.Parse(e.Json)["event_properties"]!["n"]!));
        Assert.Equal(sent, stored.Select(e => e.InsertId).Distinct().Count());

        // Nothing was accepted twice, even counting retries the server saw.
        var acceptedIds = m_emulator.App.Store.Uploads()
            .SelectMany(b => Newtonsoft.Json.Linq.JObject.Parse(b)["events"]!.Select(e => e.Value<string>("insert_id")))
            .ToList();
        Assert.Equal(acceptedIds.Count, acceptedIds.Distinct().Count());
    }
}
