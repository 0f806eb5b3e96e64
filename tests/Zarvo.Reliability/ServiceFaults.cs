/*
 * Runs the whole game in this process against an emulator started by Start, then compares what the
 * run logged or left on disk with what the emulator stored. Boots uses a new folder and emulator
 * for each fault, whereas OutageWithRestart keeps one folder and one emulator over three runs, so
 * that unsent events can survive a restart. Ticks supplies a steady flow of events to the outage
 * and sentinel sessions. Each method adds its own rows to the figures.
 */
using Zarvo.Analytics;
using Zarvo.Platform.Injection;
using Zarvo.ServicesEmulator;

namespace Zarvo.Reliability;

/// <summary>
/// Whole boots of the game against the services emulator misbehaving on every route (remote values, geolocation,
/// analytics uploads), an analytics outage across a restart, and a sentinel API key through a whole session.
/// </summary>
internal static class ServiceFaults
{
    // The boot's remote-value wait is 10 s of game time; a boot must end within it and the splash and loading.
    private const int BootFrames = 60 * 30;

    public static async Task Boots(Figures figures, string root)
    {
        // A null rule stands for the refused connection: the emulator still starts, but the game
        // is given another address.
        var faults = new (string Name, FaultRule? Rule)[]
        {
            ("hang", new FaultRule { Hang = true }),
            ("500", new FaultRule { Status = 500 }),
            ("429", new FaultRule { Status = 429, RetryAfterSeconds = 1 }),
            ("garbage", new FaultRule { Garbage = true }),
            ("drip", new FaultRule { DripMs = 200 }),
            ("refused", null),
        };

        var booted = 0;
        var worst = 0;
        var failures = new List<string>();
        foreach (var (name, rule) in faults)
        {
            var folder = Path.Combine(root, "fault-" + name);
            await using var emulator = await Start(folder, apiKey: null);
            if (rule != null)
            {
                emulator.Faults.Add(rule);
            }

            // A refused connection: an address where nothing listens.
            var url = rule == null ? "http://127.0.0.1:9" : emulator.BaseAddress.ToString();
            var run = GameRun.Start(folder, BootFrames, url);
            // A clean exit is not enough, since a run whose boot never finishes still ends
            // normally after its frames; it is then listed as failed with exit 0.
            if (run.ExitCode == 0 && run.BootFrame is { } frame)
            {
                booted++;
                worst = Math.Max(worst, frame);
            }
            else
            {
                failures.Add($"{name} (exit {run.ExitCode})");
            }
        }

        // The slowest frame covers only the boots that succeeded. At 60 frames a second, frame 600
        // reads as 10 s.
        figures.Add("Whole boots with the services failing (hang, 500, 429, garbage, drip, refused)",
            $"{booted}/{faults.Length} reached the main module, slowest at frame {worst} ({Figures.N(worst / 60.0)} s game time)"
            + (failures.Count > 0 ? "; failed: " + string.Join(", ", failures) : string.Empty),
            "all boot", booted == faults.Length);
    }

    public static async Task OutageWithRestart(Figures figures, string root, int sessionFrames)
    {
        var folder = Path.Combine(root, "outage");
        await using var emulator = await Start(folder, apiKey: null);
        emulator.Faults.Add(new FaultRule { Route = "events", Status = 503 });
        var first = GameRun.Start(folder, sessionFrames, emulator.BaseAddress.ToString(), Ticks);
        // Must be read before the faults are cleared and the second run starts, or events
        // delivered later would count as stored during the outage.
        var storedDuringOutage = emulator.Store.Events().Count;
        emulator.Faults.Clear();

        // The same player starts the game again once the service is back.
        var second = GameRun.Start(folder, sessionFrames, emulator.BaseAddress.ToString(), Ticks);
        // And once more later, without new events, so what the second run still had queued can go.
        var third = GameRun.Start(folder, 60 * 60, emulator.BaseAddress.ToString());
        // The game's own log lines are the count of what was sent, so the check depends on this
        // tag appearing once per event.
        var sent = new[] { first, second, third }.Sum(r => r.Lines("[event_amplitude]").Count());
        var stored = emulator.Store.Events();
        var distinct = stored.Select(e => e.InsertId).Distinct().Count();
        var refused = emulator.Requests.Count(r => r.Route == "events" && r.Status == 503);
        // At least one refused upload is required, since otherwise the outage would never have
        // been exercised.
        figures.Add("Analytics outage across a restart",
            $"{sent} events sent in three sessions (the first in the outage), {refused} uploads refused, {storedDuringOutage} stored during the outage, {stored.Count} stored after",
            "all arrive", stored.Count == sent && storedDuringOutage == 0 && refused > 0);
        // Equal totals can hide a loss behind a duplicate: 10 sent and 10 stored with 9 distinct
        // insert ids gives 1 / 1, so both differences must be zero.
        figures.Add("  lost / duplicated", $"{sent - distinct} / {stored.Count - distinct}", "0 / 0", sent == distinct && stored.Count == distinct);
    }

    public static async Task SentinelSession(Figures figures, string root, int sessionFrames)
    {
        const string Sentinel = "SENTINEL-KEY-7f3a9c0e51d2";
        var folder = Path.Combine(root, "sentinel");
        await using var emulator = await Start(folder, apiKey: Sentinel);
        var before = Environment.GetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY");
        // The variable belongs to the whole process, which the game run shares, so the finally
        // block puts the earlier value back for later runs; a null value removes it.
        Environment.SetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY", Sentinel);
        GameRun run;
        try
        {
            run = GameRun.Start(folder, sessionFrames, emulator.BaseAddress.ToString(), Ticks);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY", before);
        }

        var accepted = emulator.Store.Events();
        var inFiles = run.Files().Count(f => f.Text.Contains(Sentinel, StringComparison.Ordinal));
        var inEvents = accepted.Count(e => e.Json.Contains(Sentinel, StringComparison.Ordinal));
        var inConsole = run.Console.Contains(Sentinel, StringComparison.Ordinal);
        var inLog = run.Log.Contains(Sentinel, StringComparison.Ordinal);
        // Accepted events are required too, because finding no trace of the key means nothing
        // unless the session really used it.
        figures.Add("Sentinel API key through a whole session",
            $"{accepted.Count} events accepted with the key; found in log {(inLog ? 1 : 0)}, console {(inConsole ? 1 : 0)}, files {inFiles}, events {inEvents}",
            "0 everywhere, events arrive", accepted.Count > 0 && !inLog && !inConsole && inFiles == 0 && inEvents == 0);
    }

    /// <summary>Five events a second to every backend, through the game's own hub, beside whatever the game sends.</summary>
    private static void Ticks(DiContainer root, int frame)
    {
        // Fires on frames 0, 12, 24 and so on, so a session of 2,400 frames sends 200 ticks.
        if (frame % 12 == 0)
        {
            root.Resolve<IAnalytics>().CustomEvent("reliability_tick", new Dictionary<string, object?> { ["frame"] = frame }, AnalyticsType.All, true);
        }
    }

    public static Task<ServicesEmulatorApp> Start(string folder, string? apiKey)
    {
        // A sibling of the game's folder, not a child, so the emulator's database and values stay
        // out of the files that GameRun.Files searches.
        var data = folder + ".emulator";
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "remote-values.json"), "{}");
        return ServicesEmulatorApp.StartAsync(new EmulatorOptions
        {
            DatabasePath = Path.Combine(data, "emulator.db"),
            RemoteValuesPath = Path.Combine(data, "remote-values.json"),
            ApiKey = apiKey,
        });
    }
}
