using System.Globalization;
using System.Text.RegularExpressions;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// <c>--start-timeline [--launcher path/Zarvo.Launcher.dll] [--runs N]</c>: where the milliseconds go from process start
/// to the first menu frame. The published launcher (splash time 0) and the bare window are started in turn, each told
/// the instant of its start call, and every mark of their start timelines is printed with its median time from that
/// instant, the median time since the mark before, and the resident memory then.
/// </summary>
internal static partial class StartTimelineMeasure
{
    private const string MainMark = "main module on screen";

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var launcherAt = args.ToList().IndexOf("--launcher");
        var launcher = launcherAt >= 0 && launcherAt + 1 < args.Count ? Path.GetFullPath(args[launcherAt + 1]) : Path.Combine(AppContext.BaseDirectory, "Zarvo.Launcher.dll");
        var runsAt = args.ToList().IndexOf("--runs");
        var runs = runsAt >= 0 && runsAt + 1 < args.Count ? int.Parse(args[runsAt + 1], CultureInfo.InvariantCulture) : 5;
        using var splashless = new SplashlessLauncher(launcher);
        using var scratch = new ScratchFolder("zarvo-timeline-");
        string[] game = [splashless.Launcher, "--frames", "3600", "--prefs", scratch.File("prefs.json"), "--log", scratch.File("zarvo.log")];
        string[] bare = [Path.Combine(AppContext.BaseDirectory, "Zarvo.Benchmarks.dll"), StartupMeasure.BareWindowArgument];
        var gameRuns = new List<List<(string Stage, double Ms, double Mb)>>();
        var bareRuns = new List<List<(string Stage, double Ms, double Mb)>>();

        // One of each first, so disk caches are warm for both; and the profile exists, as on a player's second start.
        Marks(game);
        Marks(bare);
        for (var i = 0; i < runs; i++)
        {
            gameRuns.Add(Marks(game));
            bareRuns.Add(Marks(bare));
        }

        Print(output, $"Game ({Path.GetFileName(launcher)}, splash time 0), median of {runs}", gameRuns);
        Print(output, $"Bare Raylib-cs window, median of {runs}", bareRuns);
        return 0;
    }

    private static List<(string Stage, double Ms, double Mb)> Marks(string[] args)
    {
        var marks = new List<(string, double, double)>();
        var errors = new List<string>();
        using var process = StartupMeasure.StartDotnet(args, errors, Stats.Now());
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (MarkPattern().Match(line) is not { Success: true } m)
            {
                continue;
            }

            var stage = FramePattern().Replace(m.Groups[4].Value, "[frame]").Trim();
            marks.Add((stage, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            if (stage.EndsWith(MainMark, StringComparison.Ordinal))
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }

        process.WaitForExit();
        return marks;
    }

    private static void Print(TextWriter output, string title, List<List<(string Stage, double Ms, double Mb)>> runs)
    {
        output.WriteLine();
        output.WriteLine(title);
        output.WriteLine("| ms from start | ms since the mark before | RSS MB | stage |");
        output.WriteLine("|---|---|---|---|");
        var stages = runs.SelectMany(r => r.Select(m => m.Stage)).Distinct().ToList();
        var previous = 0.0;
        foreach (var stage in stages.OrderBy(s => Stats.Median(Times(runs, s))))
        {
            var ms = Stats.Median(Times(runs, stage));
            var mb = Stats.Median(runs.SelectMany(r => r.Where(m => m.Stage == stage).Select(m => m.Mb).Take(1)).ToList());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {ms:0.0} | {ms - previous:0.0} | {mb:0} | {stage} |"));
            previous = ms;
        }
    }

    private static List<double> Times(List<List<(string Stage, double Ms, double Mb)>> runs, string stage) =>
        runs.SelectMany(r => r.Where(m => m.Stage == stage).Select(m => m.Ms).Take(1)).ToList();

    [GeneratedRegex(@"^start \+([\d.]+) ms, (\d+) MB, peak (\d+) MB \[[^\]]+\]: ([^(]*)")]
    private static partial Regex MarkPattern();

    [GeneratedRegex(@"\[frame \d+\]")]
    private static partial Regex FramePattern();
}
