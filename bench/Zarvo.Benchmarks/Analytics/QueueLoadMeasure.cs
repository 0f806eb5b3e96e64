using System.Globalization;
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Services;
using Zarvo.Benchmarks.Ratios;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Analytics;

/// <summary>
/// Opening an analytics queue file of 1k, 10k and 100k events at the game's capacity, as a start after a long time
/// offline does: the time to open, the bytes the opening thread allocates and the heap the open queue holds, beside
/// a raw read of the file's bytes. <c>--queue-load [--quick]</c> prints the rows on their own.
/// </summary>
internal static class QueueLoadMeasure
{
    public static readonly int[] Sizes = [1_000, 10_000, 100_000];

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var rows = new List<RatioRow>();
        var notes = new List<string>();
        Run(rows, notes, args.Contains("--quick"));
        output.WriteLine("| Measure | Project | Bare, same run | Ratio | Target | Met |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Measure} | {r.Project} | {r.Bare} | {r.RatioText} | {r.TargetText} | {(r.Met ? "yes" : "no")} |"));
        }

        output.WriteLine();
        foreach (var n in notes)
        {
            output.WriteLine("- " + n);
        }

        return rows.All(r => r.Met) ? 0 : 1;
    }

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick)
    {
        var rounds = quick ? 5 : 15;
        var capacity = new AmplitudeSettings().QueueCapacity;
        using var folder = new ScratchFolder("zarvo-queue-");
        var log = new Log();
        using var writer = new BackgroundFileWriter(log);
        foreach (var size in Sizes)
        {
            var source = folder.File($"queue-{size}.jsonl");
            Write(source, size);
            var path = folder.File("amplitude-queue.jsonl");
            var open = new List<double>();
            var raw = new List<double>();
            var allocated = new List<double>();
            var held = new List<double>();
            var kept = 0;
            for (var r = 0; r < rounds + 2; r++)
            {
                // Opening a queue over its capacity rewrites its file: each round opens the same file afresh.
                writer.Flush();
                File.Copy(source, path, overwrite: true);
                var (ms, bytes, holds, count) = Open(path, capacity, writer, log);
                kept = count;
                var t2 = Stats.Now();
                var length = File.ReadAllBytes(source).Length;
                var t3 = Stats.Now();
                GC.KeepAlive(length);
                if (r >= 2)
                {
                    open.Add(ms);
                    raw.Add(Stats.Ms(t2, t3));
                    allocated.Add(bytes);
                    held.Add(holds);
                }
            }

            var o = Stats.Median(open);
            var b = Stats.Median(raw);
            var fileMb = new FileInfo(source).Length / 1e6;
            rows.Add(new RatioRow(
                string.Create(CultureInfo.InvariantCulture, $"Analytics queue of {size:N0} events ({fileMb:0.#} MB) opened, {kept:N0} kept (median ms; bare: the file's bytes read whole)"),
                Ms(o), Ms(b), o, 100, false, "ms"));
            rows.Add(RatioRow.Absolute(string.Create(CultureInfo.InvariantCulture, $"Analytics queue of {size:N0} events: MB allocated opening it (median; {Stats.Median(held) / 1e6:0.0} MB held by the open queue)"), Math.Round(Stats.Median(allocated) / 1e6, 1), 8, "MB"));
        }

        notes.Add(string.Create(CultureInfo.InvariantCulture, $"Analytics queue rows: capacity {capacity:N0}; a queue over it keeps its newest events and its file is rewritten on the writer's thread, not timed."));
    }

    /// <summary>Its own frame, so that no earlier queue stays reachable from the caller's while the heap is weighed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (double Ms, long Allocated, long Held, int Count) Open(string path, int capacity, BackgroundFileWriter writer, ILog log)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stats.Now();
        var queue = new AmplitudeEventQueue(path, capacity, writer, log);
        var t1 = Stats.Now();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var held = GC.GetTotalMemory(forceFullCollection: true) - heap;
        var count = queue.Count;
        GC.KeepAlive(queue);
        return (Stats.Ms(t0, t1), bytes, held, count);
    }

    private static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>Lines shaped like the game's events (a level's start with its properties), about 330 bytes each.</summary>
    private static void Write(string path, int events)
    {
        using var file = new StreamWriter(path);
        for (var i = 0; i < events; i++)
        {
            file.Write(string.Create(CultureInfo.InvariantCulture, $"{{\"event_type\":\"level_start\",\"device_id\":\"3f2b8c1e9d7a4f60b1c2d3e4f5a6b7c8\",\"time\":{1_798_000_000_000L + (i * 1000L)},\"insert_id\":\"{i:x32}\",\"platform\":\"Linux\",\"app_version\":\"1.4.0\",\"ip\":\"$remote\",\"event_properties\":{{\"level\":{(i % 12) + 1},\"attempt\":{i % 7},\"coins\":{i % 500},\"mode\":\"duel\",\"session\":\"s{i / 40}\"}}}}\n"));
        }
    }
}
