using System.Globalization;
using System.Text.RegularExpressions;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Peak resident memory in the window: the published launcher (splash time 0) booting into its menu, pressing PLAY and
/// fighting for about ten seconds, against the bare Raylib-cs window drawing as many cleared frames; both started as
/// <c>dotnet app.dll</c>, alternating. Each side reads its own high-water mark as it ends (the start timeline's last
/// mark), so nothing between the last sample and the exit is missed.
/// </summary>
internal static partial class PeakMemoryMeasure
{
    private const int Frames = 900;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, string? launcher)
    {
        var here = AppContext.BaseDirectory;
        launcher ??= Path.Combine(here, "Zarvo.Launcher.dll");
        using var splashless = new SplashlessLauncher(launcher);
        using var scratch = new ScratchFolder("zarvo-rss-");
        var script = scratch.File("fight.input");
        File.WriteAllText(script, FightInput());
        string[] game = [splashless.Launcher, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--input", script, "--prefs", scratch.File("prefs.json"), "--log", scratch.File("zarvo.log")];
        string[] bare = [Path.Combine(here, "Zarvo.Benchmarks.dll"), StartupMeasure.BareWindowArgument, StartupMeasure.BareFramesArgument, Frames.ToString(CultureInfo.InvariantCulture)];
        var failures = new List<string>();
        var gamePeaks = new List<double>();
        var barePeaks = new List<double>();
        for (var i = 0; i < (quick ? 2 : 3); i++)
        {
            if (Peak(game, failures) is { } g)
            {
                gamePeaks.Add(g);
            }

            if (Peak(bare, failures) is { } b)
            {
                barePeaks.Add(b);
            }
        }

        foreach (var f in failures)
        {
            notes.Add("Peak memory: " + f);
        }

        var gm = Stats.Median(gamePeaks);
        var bm = Stats.Median(barePeaks);
        rows.Add(new RatioRow($"Peak RSS in the window: boot, menu, a fight ({Frames} frames), median", Mb(gm), Mb(bm), gm / bm, 1.3, false));
    }

    /// <summary>The menu's PLAY, the tap that starts the fight, then a tap every third of a second (each a throw).</summary>
    internal static string FightInput()
    {
        var lines = new List<string> { "60 click 270 680", "130 click 270 480" };
        for (var f = 160; f < Frames - 30; f += 20)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{f} press 270 640"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{f + 6} release"));
        }

        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The high-water mark the child printed as it ended; null (and a line in the failures) when it printed none.</summary>
    private static double? Peak(string[] args, List<string> failures)
    {
        var errors = new List<string>();
        double? peak = null;
        using var process = StartupMeasure.StartDotnet(args, errors, Stats.Now());
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(StartTimeline.Prefix, StringComparison.Ordinal) && line.Contains("]: exit", StringComparison.Ordinal)
                && PeakPattern().Match(line) is { Success: true } m)
            {
                peak = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        process.WaitForExit();
        if (peak == null || process.ExitCode != 0)
        {
            lock (errors)
            {
                failures.Add($"'{Path.GetFileName(args[0])}' exit code {process.ExitCode}{(peak == null ? ", no peak printed" : string.Empty)}; {string.Join(" / ", errors.TakeLast(3))}");
            }

            return null;
        }

        return peak;
    }

    private static string Mb(double mb) => mb.ToString("0", CultureInfo.InvariantCulture) + " MB";

    [GeneratedRegex(@"peak (\d+) MB")]
    private static partial Regex PeakPattern();
}
