namespace Zarvo.Reliability;

/// <summary>
/// Headless boots, unpaced, against a healthy emulator: each must apply the remote values, however much faster than
/// real time its frames run, and stamp its events with the real time.
/// </summary>
internal static class HealthyBoots
{
    public static async Task Run(Figures figures, string root, int boots)
    {
        var folder = Path.Combine(root, "healthy");
        await using var emulator = await ServiceFaults.Start(folder, apiKey: null);
        var applied = 0;
        var failed = new List<string>();
        long worstAheadMs = 0;
        for (var i = 0; i < boots; i++)
        {
            var run = GameRun.Start(Path.Combine(folder, "boot-" + i), 60 * 15, emulator.BaseAddress.ToString());
            if (run.ExitCode == 0 && run.Lines("[event_appmetrica] remote_config_applied").Any())
            {
                applied++;
            }
            else
            {
                failed.Add($"{i} (exit {run.ExitCode})");
            }
        }

        // Every run is over by now: an event stamped later than this ran ahead of the wall clock.
        var end = Zarvo.App.GameComposition.UtcClock.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var stored in emulator.Store.Events())
        {
            worstAheadMs = Math.Max(worstAheadMs, stored.Time - end);
        }

        figures.Add($"Headless boots against a healthy emulator ({boots})",
            $"{applied}/{boots} applied the remote values" + (failed.Count > 0 ? "; not: " + string.Join(", ", failed) : string.Empty),
            "all", applied == boots);
        figures.Add("  events stamped ahead of the wall clock", $"{Figures.N(Math.Max(0, worstAheadMs) / 1000.0)} s at most ({emulator.Store.Events().Count} events)", "0 s", worstAheadMs <= 0);
    }
}
