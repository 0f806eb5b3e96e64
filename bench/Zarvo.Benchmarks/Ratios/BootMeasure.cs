using System.Diagnostics;
using System.Globalization;
using Zarvo.ServicesEmulator;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Process start to the first frame of the main module, a whole boot of the published launcher with its splash time
/// set to 0 (<see cref="SplashlessLauncher"/>), against process start to the first frame of a bare Raylib-cs window;
/// both started as <c>dotnet app.dll</c>, alternating, in one run. The main module's first frame is the one the boot
/// logs as drawn once the loading screen is gone. Then the same boot with the remote-configuration endpoint hanging
/// (the local services emulator never answers that route), against the boot's median plus the configured wait for
/// remote values plus half a second.
/// </summary>
internal static class BootMeasure
{
    private const string SplashMarker = "]: splash";
    private const string LoadingMarker = "]: loading screen";
    private const string MainMarker = "]: " + Zarvo.Core.Modules.Loading.LoadingController.MainModuleOnScreen;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, string? launcher)
    {
        var here = AppContext.BaseDirectory;
        launcher ??= Path.Combine(here, "Zarvo.Launcher.dll");
        var bench = Path.Combine(here, "Zarvo.Benchmarks.dll");
        var folder = Directory.CreateTempSubdirectory("zarvo-boot-");
        using var splashless = new SplashlessLauncher(launcher);
        try
        {
            // One profile for every run: after the first, the boot reads records as a player's second start does.
            // Enough frames for the splash, the longest wait and the loading; the run is stopped at the main module.
            string[] GameArgs() =>
            [
                splashless.Launcher, "--frames", "3600", "--prefs", Path.Combine(folder.FullName, "prefs.json"), "--log", Path.Combine(folder.FullName, "zarvo.log"),
            ];
            var bareArgs = new[] { bench, StartupMeasure.BareWindowArgument };

            // One of each first, so disk caches are warm for both.
            var failures = new List<string>();
            Boot(GameArgs(), failures);
            StartupMeasure.Time(bareArgs, StartupMeasure.BareMarker, failures);
            var game = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < (quick ? 3 : 5); i++)
            {
                if (Boot(GameArgs(), failures) is { } total)
                {
                    game.Add(total);
                }

                if (StartupMeasure.Time(bareArgs, StartupMeasure.BareMarker, failures) is { } bareMs)
                {
                    bare.Add(bareMs);
                }
            }

            var g = Stats.Median(game);
            var b = Stats.Median(bare);
            rows.Add(new RatioRow($"Start to main module's first frame, splash time 0, median ({Spread(game)}; bare {Spread(bare)})", Ms(g), Ms(b), g / b, 2, false));

            // The remote values never come: the boot waits its configured time for them, and no longer.
            var wait = RemoteWaitSeconds(launcher);
            var emulator = ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = Path.Combine(folder.FullName, "emulator.db") }).GetAwaiter().GetResult();
            var hung = new List<double>();
            try
            {
                emulator.Faults.Add(new FaultRule { Route = "config", Hang = true });
                for (var i = 0; i < (quick ? 1 : 3); i++)
                {
                    if (Boot([.. GameArgs(), "--services", emulator.BaseAddress.ToString()], failures) is { } total)
                    {
                        hung.Add(total);
                    }
                }
            }
            finally
            {
                emulator.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }

            foreach (var f in failures)
            {
                notes.Add("Boot: " + f);
            }

            var h = Stats.Median(hung);
            var limit = g + (wait * 1000) + 500;
            rows.Add(new RatioRow(
                string.Create(CultureInfo.InvariantCulture, $"Same boot with the remote-config endpoint hanging, against boot + {wait:0.#} s wait + 0.5 s ({Spread(hung)})"),
                Ms(h), Ms(limit), h / limit, 1, false));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>One boot timed to the main module's first frame; null when it did not get there through the splash and the loading screen (what it last printed goes to the failures).</summary>
    private static double? Boot(string[] args, List<string> failures)
    {
        long splash = -1, loading = -1, main = -1;
        var last = new Queue<string>();
        var errors = new List<string>();
        var t0 = Stats.Now();
        using var process = StartupMeasure.StartDotnet(args, errors);
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var now = Stats.Now();
            last.Enqueue(line);
            if (last.Count > 4)
            {
                last.Dequeue();
            }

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
            lock (errors)
            {
                failures.Add($"a boot ended with exit code {process.ExitCode} before the main module; last lines: {string.Join(" / ", last.Concat(errors.TakeLast(4)))}");
            }

            return null;
        }

        return Stats.Ms(t0, main);
    }

    private static double RemoteWaitSeconds(string launcher)
    {
        var path = Path.Combine(Path.GetDirectoryName(launcher)!, "Content", "Services", "services.json");
        var wait = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path)).SelectToken("remoteConfig.waitTimeoutSeconds");
        return wait != null ? wait.ToObject<double>() : throw new InvalidOperationException($"{path} names no remoteConfig.waitTimeoutSeconds.");
    }

    // A side whose every run failed shows so (its failures are in the notes) rather than ending the table.
    private static string Spread(List<double> ms) => ms.Count == 0 ? "no run reached its mark" : $"{Ms(ms.Min())}–{Ms(ms.Max())} over {ms.Count}";

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture) + " ms";
}
