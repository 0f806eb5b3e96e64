using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Process start to first drawn frame: the launcher's boot against a bare Raylib-cs window, each started the same way
/// (<c>dotnet app.dll</c>) in alternating runs, timed from the start call to the line each prints once its first frame
/// is on screen (the window's host logs its first frame as it is drawn).
/// </summary>
internal static class StartupMeasure
{
    public const string BareWindowArgument = "--bare-window";
    public const string BareMarker = "bare: first frame drawn";

    /// <summary>With it the bare window draws this many frames at 60 per second before it closes (one without).</summary>
    public const string BareFramesArgument = "--bare-frames";

    private const string GameMarker = Zarvo.Desktop.Hosting.DesktopHost.FirstFrameDrawn;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, string? launcher)
    {
        var here = AppContext.BaseDirectory;
        launcher ??= Path.Combine(here, "Zarvo.Launcher.dll");
        var bench = Path.Combine(here, "Zarvo.Benchmarks.dll");
        var folder = Directory.CreateTempSubdirectory("zarvo-start-");
        try
        {
            var gameArgs = new[] { launcher, "--frames", "1", "--prefs", Path.Combine(folder.FullName, "prefs.json"), "--log", Path.Combine(folder.FullName, "zarvo.log") };
            var bareArgs = new[] { bench, BareWindowArgument };

            // One of each first, so disk caches are warm for both. A start that fails is reported and not counted.
            var failures = new List<string>();
            Time(gameArgs, GameMarker, failures);
            Time(bareArgs, BareMarker, failures);
            var game = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < (quick ? 3 : 7); i++)
            {
                if (Time(gameArgs, GameMarker, failures) is { } g1)
                {
                    game.Add(g1);
                }

                if (Time(bareArgs, BareMarker, failures) is { } b1)
                {
                    bare.Add(b1);
                }
            }

            foreach (var f in failures)
            {
                notes.Add("A start failed: " + f);
            }

            var g = Stats.Median(game);
            var b = Stats.Median(bare);
            rows.Add(new RatioRow("Start to first drawn frame, median", Ms(g), Ms(b), g / b, 1.5, false));
            notes.Add($"Start-up measured on {Path.GetFileName(Path.GetDirectoryName(launcher))}/{Path.GetFileName(launcher)}.");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The child side of the bare baseline: a window, one cleared frame (or <see cref="BareFramesArgument"/> of them), a
    /// line on stdout, gone. With the start timeline asked for, it marks the same stages as the game.
    /// </summary>
    public static int BareWindow(IReadOnlyList<string> args)
    {
        var timeline = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StartTimeline.Variable));
        if (timeline)
        {
            Mark("Main");
        }

        var at = args.ToList().IndexOf(BareFramesArgument);
        var frames = at >= 0 && at + 1 < args.Count ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        if (timeline)
        {
            Mark("window open");
        }

        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(91, 143, 214, 255));
            Raylib.EndDrawing();
            if (i == 0)
            {
                Console.Out.WriteLine(BareMarker);
                Console.Out.Flush();
                if (timeline)
                {
                    Mark("frame 1 drawn");
                }

                // Paced from the second frame on, as the game is: Raylib would hold the first one back to 1/60 s after the window opened.
                Raylib.SetTargetFPS(60);
            }
        }

        Raylib.CloseWindow();
        if (timeline)
        {
            Mark("exit");
        }

        return 0;
    }

    // Apart, so that a bare start without the timeline never loads the game's libraries.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Mark(string stage) => StartTimeline.Mark(stage);

    /// <summary>Process start to the first line holding the marker; null (and a line in the failures) when it never came or the process failed.</summary>
    internal static double? Time(string[] args, string marker, List<string> failures)
    {
        var seen = -1L;
        var t0 = Stats.Now();
        var errors = new List<string>();
        using var process = StartDotnet(args, errors);
        var last = new Queue<string>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (seen < 0 && line.Contains(marker, StringComparison.Ordinal))
            {
                seen = Stats.Now();
            }

            last.Enqueue(line);
            if (last.Count > 3)
            {
                last.Dequeue();
            }
        }

        process.WaitForExit();
        if (seen < 0 || process.ExitCode != 0)
        {
            lock (errors)
            {
                failures.Add($"'{Path.GetFileName(args[0])}' exit code {process.ExitCode}{(seen < 0 ? ", no first frame" : string.Empty)}; last lines: {string.Join(" / ", last.Concat(errors.TakeLast(3)))}");
            }
        }

        return seen < 0 ? null : Stats.Ms(t0, seen);
    }

    /// <summary>
    /// Starts <c>dotnet</c> with these arguments, its output to read and its error lines gathered as they come; with
    /// <paramref name="timelineFrom"/> (a <see cref="Stopwatch"/> timestamp taken just before) the child prints its
    /// start's timeline measured from that instant.
    /// </summary>
    internal static Process StartDotnet(string[] args, List<string> errors, long? timelineFrom = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // The boot's marks are info lines, which the game's console leaves out unless asked.
        info.Environment[Zarvo.App.GameProgram.ConsoleLogVariable] = "info";
        if (timelineFrom is { } from)
        {
            info.Environment[StartTimeline.Variable] = from.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture) + " ms";
}
