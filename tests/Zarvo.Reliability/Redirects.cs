/*
 * Plays one headless session with every service request answered by a 307 to an outside address,
 * then judges it from both ends. The emulator's request list shows how many redirects were handed
 * out, while the run's log, console and data folder show what the game made of them. The same
 * made-up key goes to the emulator and, through the environment, to the game, so a plain text
 * search can tell whether it was printed.
 */
using Zarvo.ServicesEmulator;

namespace Zarvo.Reliability;

/// <summary>
/// A whole session against a loopback emulator that answers every route with a redirect to plain http elsewhere
/// (a name that never resolves): nothing may follow it, the key may appear nowhere, and each service says where it
/// was sent instead.
/// </summary>
internal static class Redirects
{
    /// <summary>
    /// Also part of the log text searched for below, so a failure counts only when it names this
    /// exact target.
    /// </summary>
    private const string Outside = "http://collector.invalid/2/httpapi";

    public static async Task Run(Figures figures, string root, int sessionFrames)
    {
        const string Sentinel = "SENTINEL-KEY-5b81e2d04c7a";
        var folder = Path.Combine(root, "redirect");
        await using var emulator = await ServiceFaults.Start(folder, apiKey: Sentinel);
        emulator.Faults.Add(new FaultRule { Status = 307, RedirectTo = Outside });
        var before = Environment.GetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY");
        // The game runs in this process, so the variable has to be set before the start. The
        // finally puts the old value back for later checks; a null one removes the variable.
        Environment.SetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY", Sentinel);
        GameRun run;
        try
        {
            run = GameRun.Start(folder, sessionFrames, emulator.BaseAddress.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZARVO_AMPLITUDE_API_KEY", before);
        }

        Console.WriteLine(string.Join(", ", emulator.Requests.Select(r => $"{r.Route}:{r.Status}")));
        Console.WriteLine(string.Join("\n", run.Lines("mplitude")));
        var redirected = emulator.Requests.Count(r => r.Status == 307);
        var told = run.Lines($"a redirect to {Outside} (redirects are not followed)").Count();
        var accepted = run.Lines("Amplitude accepted").Count();
        var keyShown = run.Log.Contains(Sentinel, StringComparison.Ordinal) || run.Console.Contains(Sentinel, StringComparison.Ordinal);
        // The quoted field name must be in the queue file, so an empty queue doesn't pass as
        // events kept for later.
        var queued = run.Files().Any(f => f.Path.EndsWith("amplitude-queue.jsonl", StringComparison.Ordinal) && f.Text.Contains("\"insert_id\"", StringComparison.Ordinal));
        // Needs at least three redirects answered and three failures logged, so a session that
        // hardly called the services can't pass. Stored events are reported but not judged.
        figures.Add("Every service redirected to plain http elsewhere",
            $"exit {run.ExitCode}, {redirected} redirects answered, {told} failures naming the target, {accepted} uploads logged accepted, {emulator.Store.Events().Count} events stored, key shown {(keyShown ? 1 : 0)}, events still queued {(queued ? "yes" : "no")}",
            "none followed, each told, events queued",
            run.ExitCode == 0 && redirected >= 3 && told >= 3 && accepted == 0 && !keyShown && queued);
    }
}
