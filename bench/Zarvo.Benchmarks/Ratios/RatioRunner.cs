using System.Globalization;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Every project measure beside its bare baseline, in one run, and a table of the ratios with their targets.
/// <c>--ratios [--quick] [--no-window] [--report-only] [--look SWITCHES] [--only windowed|menu|result-screen|headless|physics|panels|startup|memory|boot|analytics|analytics-queue|storage] [--launcher path/Zarvo.Launcher.dll]</c>; <c>--profile [--window | --menu]</c> prints the frame split (of the duel, or of the idle menu in the window).
/// The run exits with 1 when a row misses its target, unless <c>--report-only</c> (for a machine too busy to judge by).
/// </summary>
internal static class RatioRunner
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var quick = args.Contains("--quick");
        var windowed = !args.Contains("--no-window") && HasDisplay();
        var launcherAt = IndexOf(args, "--launcher");
        var launcher = launcherAt >= 0 && launcherAt + 1 < args.Count ? Path.GetFullPath(args[launcherAt + 1]) : null;
        var onlyAt = IndexOf(args, "--only");
        var only = onlyAt >= 0 && onlyAt + 1 < args.Count ? args[onlyAt + 1] : null;
        bool Wanted(string name) => only == null || only == name;
        if (args.Contains("--profile"))
        {
            if (args.Contains("--menu"))
            {
                WindowedMenuMeasure.Profile(output, quick);
            }
            else
            {
                HeadlessProfile.Run(output, quick, args.Contains("--window"));
            }

            return 0;
        }

        var reportOnly = args.Contains("--report-only");
        var rows = new List<RatioRow>();
        var notes = new List<string>();
        if (windowed && Wanted("windowed"))
        {
            Stamp(rows);
            output.WriteLine("Windowed duel frame vs the bare Raylib-cs replay…");
            // --look SWITCHES measures the duel with parts of its look off (say "shadows=off"), to weigh each part.
            var lookAt = IndexOf(args, "--look");
            var look = lookAt >= 0 && lookAt + 1 < args.Count ? Zarvo.Game.Content.LookOverrides.Parse(args[lookAt + 1], out _) : null;
            WindowedDuelMeasure.Run(rows, notes, quick, look ?? Zarvo.Game.Content.LookOverrides.None);
        }
        else if (!windowed)
        {
            notes.Add("No display: the windowed frame and start-up were skipped (run under xvfb-run).");
        }

        if (windowed && Wanted("menu"))
        {
            Stamp(rows);
            output.WriteLine("Windowed idle menu vs the bare Raylib-cs replay…");
            WindowedMenuMeasure.Run(rows, notes, quick);
        }

        if (windowed && only == "result-screen")
        {
            Stamp(rows);
            output.WriteLine("Windowed result screen with a coin burst vs the idle menu…");
            WindowedResultScreenMeasure.Run(rows, notes, quick);
        }

        if (Wanted("headless"))
        {
            Stamp(rows);
            output.WriteLine("Headless duel vs bare Jitter2…");
            HeadlessDuelMeasure.Run(rows, notes, quick);
        }

        if (windowed && Wanted("startup"))
        {
            Stamp(rows);
            output.WriteLine("Start-up to first frame vs a bare window…");
            StartupMeasure.Run(rows, notes, quick, launcher);
        }

        // --only memory: peak resident memory in the window against the bare window's (--start-timeline prints where a start's time goes).
        if (windowed && Wanted("memory"))
        {
            Stamp(rows);
            output.WriteLine("Peak memory in the window vs a bare window…");
            PeakMemoryMeasure.Run(rows, notes, quick, launcher);
        }

        if (windowed && Wanted("boot"))
        {
            Stamp(rows);
            output.WriteLine("Boot to the main module vs a bare window…");
            BootMeasure.Run(rows, notes, quick, launcher);
        }

        if (Wanted("physics"))
        {
            Stamp(rows);
            output.WriteLine("Physics step at 10, 100 and 1,000 bodies vs bare Jitter2…");
            PhysicsScalingMeasure.Run(rows, quick);
        }

        if (Wanted("panels"))
        {
            Stamp(rows);
            output.WriteLine("Panel frame at 10, 100 and 1,000 elements vs the bare toolkit…");
            PanelScalingMeasure.Run(rows, quick);
        }

        if (Wanted("analytics-queue"))
        {
            Stamp(rows);
            output.WriteLine("Analytics queue opened from files of 1k, 10k and 100k events…");
            Analytics.QueueLoadMeasure.Run(rows, notes, quick);
        }

        if (Wanted("analytics"))
        {
            Stamp(rows);
            output.WriteLine("Duel frames with analytics vs without…");
            AnalyticsMeasure.Run(rows, notes, quick, windowed);
        }

        if (Wanted("storage"))
        {
            Stamp(rows);
            output.WriteLine("Storage vs raw files…");
            StorageMeasure.Run(rows, quick);
        }

        Stamp(rows);
        output.WriteLine();
        output.WriteLine("| Measure | Project | Bare, same run | Ratio | Target | Met | Load (1 min) |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {r.Measure} | {r.Project} | {r.Bare} | {r.RatioText} | {r.TargetText} | {(r.Met ? "yes" : "no")} | {r.LoadText} |"));
        }

        output.WriteLine();
        foreach (var n in notes)
        {
            output.WriteLine("- " + n);
        }

        var missed = rows.Count(r => !r.Met);
        output.WriteLine();
        if (missed == 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Every target met ({rows.Count} rows)."));
            return 0;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{missed} of {rows.Count} rows missed their target{(reportOnly ? " (--report-only: the run still succeeds)" : string.Empty)}."));
        return reportOnly ? 0 : 1;
    }

    /// <summary>Rows added since the last call get the load average now, as their measure has just ended.</summary>
    private static void Stamp(List<RatioRow> rows)
    {
        var load = LoadAverage();
        for (var i = rows.Count - 1; i >= 0 && rows[i].Load == null; i--)
        {
            rows[i] = rows[i] with { Load = load };
        }
    }

    /// <summary>The machine's load average over the last minute, where the system tells it (Linux), else null.</summary>
    internal static double? LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            var first = text.Split(' ', 2)[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Position of the first exact match, or -1 when there is none; callers must still check that a
    /// value follows it.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Looks only at the X11 and Wayland variables and opens nothing; one of them being non-empty
    /// is enough.
    /// </summary>
    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
