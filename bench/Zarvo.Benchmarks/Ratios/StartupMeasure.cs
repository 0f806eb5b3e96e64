using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Process start to first drawn frame: the launcher opening the duel against a bare Raylib-cs window, each started
/// the same way (<c>dotnet app.dll</c>) in alternating runs, timed from the start call to the line each prints once its
/// first frame is on screen.
/// </summary>
internal static class StartupMeasure
{
    public const string BareWindowArgument = "--bare-window";
    public const string BareMarker = "bare: first frame drawn";
    private const string GameMarker = "Ran 1 frames in the window.";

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

    /// <summary>The child side of the bare baseline: a window, one cleared frame, a line on stdout, gone.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(91, 143, 214, 255));
        Raylib.EndDrawing();
        Console.Out.WriteLine(BareMarker);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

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

    /// <summary>Starts <c>dotnet</c> with these arguments, its output to read and its error lines gathered as they come.</summary>
    internal static Process StartDotnet(string[] args, List<string> errors)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // The boot's marks are info lines, which the game's console leaves out unless asked.
        info.Environment[Zarvo.App.GameProgram.ConsoleLogVariable] = "info";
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
