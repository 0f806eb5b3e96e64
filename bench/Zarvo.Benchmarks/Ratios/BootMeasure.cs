using System.Diagnostics;
using System.Globalization;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Process start to the first frame of the main module, the splash's own time taken out, against process start to
/// the first frame of a bare Raylib-cs window; both started as <c>dotnet app.dll</c>, alternating, in one run. The main
/// module's first frame is on screen once the boot logs the boot scene unloaded (the frame after the show).
/// </summary>
internal static class BootMeasure
{
    private const string SplashMarker = "]: splash";
    private const string LoadingMarker = "]: loading screen";
    private const string MainMarker = "]: boot scene unloaded";
    private const string BareMarker = "bare: first frame drawn";

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, string? launcher)
    {
        var here = AppContext.BaseDirectory;
        launcher ??= Path.Combine(here, "Zarvo.Launcher.dll");
        var bench = Path.Combine(here, "Zarvo.Benchmarks.dll");
        var folder = Directory.CreateTempSubdirectory("zarvo-boot-");
        try
        {
            // One profile for every run: after the first, the boot reads records as a player's second start does.
            string[] GameArgs() =>
            [
                launcher, "--frames", "600", "--prefs", Path.Combine(folder.FullName, "prefs.json"), "--log", Path.Combine(folder.FullName, "zarvo.log"),
            ];
            var bareArgs = new[] { bench, StartupMeasure.BareWindowArgument };

            // One of each first, so disk caches are warm for both.
            Boot(GameArgs());
            Bare(bareArgs);
            var game = new List<double>();
            var splash = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < (quick ? 3 : 5); i++)
            {
                var (total, splashMs) = Boot(GameArgs());
                game.Add(total - splashMs);
                splash.Add(splashMs);
                bare.Add(Bare(bareArgs));
            }

            var g = Stats.Median(game);
            var b = Stats.Median(bare);
            rows.Add(new RatioRow("Start to main module's first frame, splash excluded, median", Ms(g), Ms(b), g / b, 2, false));
            notes.Add($"Boot: the splash itself took {Ms(Stats.Median(splash))} (median), left out of the boot figure; after the splash the boot's own steps span 7 frames at the 60 fps cap (about 117 ms).");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static (double Total, double Splash) Boot(string[] args)
    {
        long splash = -1, loading = -1, main = -1;
        var t0 = Stats.Now();
        using var process = Start(args);
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var now = Stats.Now();
            if (splash < 0 && line.Contains(SplashMarker, StringComparison.Ordinal))
            {
                splash = now;
            }
            else if (loading < 0 && line.Contains(LoadingMarker, StringComparison.Ordinal))
            {
                loading = now;
            }
            else if (main < 0 && line.Contains(MainMarker, StringComparison.Ordinal))
            {
                main = now;
                process.Kill(entireProcessTree: true);
                break;
            }
        }

        process.WaitForExit();
        if (splash < 0 || loading < 0 || main < 0)
        {
            throw new InvalidOperationException($"'{string.Join(' ', args)}' did not log the splash, the loading screen and the main module (exit code {process.ExitCode}).");
        }

        return (Stats.Ms(t0, main), Stats.Ms(splash, loading));
    }

    private static double Bare(string[] args)
    {
        var t0 = Stats.Now();
        using var process = Start(args);
        var seen = -1L;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (seen < 0 && line.Contains(BareMarker, StringComparison.Ordinal))
            {
                seen = Stats.Now();
            }
        }

        process.WaitForExit();
        return seen < 0 ? throw new InvalidOperationException("The bare window never drew its frame.") : Stats.Ms(t0, seen);
    }

    private static Process Start(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture) + " ms";
}
