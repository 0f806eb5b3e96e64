using System.Diagnostics;
using System.Globalization;

namespace Zarvo.Platform.Logging;

/// <summary>
/// Where the time goes between the process's start and the first menu frame. Each stage of the start marks itself
/// here; with <see cref="Variable"/> set, every mark is printed on stdout as it happens, one line each:
/// <c>start +123.4 ms, 180 MB, peak 182 MB [main]: window open (managed heap 9 MB; jit: 700 methods, 55 ms)</c>
/// (time since the process started, its resident memory now and at its highest so far, the thread that marked, the
/// bytes on the managed heap, and the methods compiled at run time so far with the time spent compiling them).
/// The variable "1" measures from the process's start as the system recorded it (to 10 ms on Linux; elsewhere from
/// the first mark); a number larger than 1 is a <see cref="Stopwatch"/> timestamp to measure from instead, which a tool
/// that starts the program passes to time it from its own start call.
/// Process-wide on purpose: the start begins before any engine, log or container exists. Off, a mark costs one check.
/// </summary>
public static class StartTimeline
{
    public const string Variable = "ZARVO_START_TIMELINE";

    /// <summary>What every printed mark begins with.</summary>
    public const string Prefix = "start +";

    private static readonly long Origin;
    private static readonly bool Enabled;
    private static readonly int MainThreadId = Environment.CurrentManagedThreadId;

    static StartTimeline()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0")
        {
            return;
        }

        Enabled = true;
        var now = Stopwatch.GetTimestamp();
        Origin = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var given) && given > 1 && given <= now
            ? given
            : ProcessStart() ?? now;
    }

    public static bool IsOn => Enabled;

    /// <summary>Prints the stage with the time since the start, when the timeline is on.</summary>
    public static void Mark(string stage)
    {
        if (!Enabled)
        {
            return;
        }

        var ms = (Stopwatch.GetTimestamp() - Origin) * 1000.0 / Stopwatch.Frequency;
        var thread = Environment.CurrentManagedThreadId == MainThreadId ? "main" : "worker " + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
        var (rss, peak) = Memory();
        var gc = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{ms:0.0} ms, {rss:0} MB, peak {peak:0} MB [{thread}]: {stage} (managed heap {gc:0} MB; jit: {jitted} methods, {jitMs:0} ms)"));
        Console.Out.Flush();
    }

    /// <summary>Resident memory now and at its highest, in MB (Linux keeps both; elsewhere the working set stands for both).</summary>
    public static (double Now, double Peak) Memory()
    {
        const double Mb = 1024.0 * 1024.0;
        var now = Environment.WorkingSet / Mb;
        if (!OperatingSystem.IsLinux())
        {
            return (now, now);
        }

        try
        {
            double? rss = null, hwm = null;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line) / 1024.0;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    hwm = Kilobytes(line) / 1024.0;
                }
            }

            return (rss ?? now, hwm ?? rss ?? now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return (now, now);
        }

        static long Kilobytes(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The process's start on the <see cref="Stopwatch"/> clock: Linux keeps it in clock ticks since boot, which is
    /// where its monotonic clock (the one <see cref="Stopwatch"/> reads there) counts from.
    /// </summary>
    private static long? ProcessStart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            // The command name (field 2) may hold spaces and parentheses: the fields after it start past the last ')'.
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            const int ClockTicksPerSecond = 100;
            var ticks = long.Parse(fields[19], CultureInfo.InvariantCulture);
            return ticks * Stopwatch.Frequency / ClockTicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }
}
