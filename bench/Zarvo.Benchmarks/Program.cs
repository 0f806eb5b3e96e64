using BenchmarkDotNet.Running;
using Zarvo.Benchmarks.Ratios;

namespace Zarvo.Benchmarks;

public static class Program
{
    /// <summary>
    /// <c>--ratios</c> runs every measure beside its bare baseline and prints the table of ratios; <c>--profile</c> the
    /// headless frame split; <c>--allocation-frames</c> which frames allocate and where;
    /// <c>--queue-load</c> the analytics queue opened from files of 1k, 10k and 100k events; <c>--start-timeline</c> where
    /// a start's time goes, the game's and the bare window's side by side; anything else goes to
    /// BenchmarkDotNet (<c>--filter '*'</c>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Contains(StartupMeasure.BareWindowArgument))
        {
            return StartupMeasure.BareWindow(args);
        }

        if (args.Contains("--start-timeline"))
        {
            return StartTimelineMeasure.Run(args, Console.Out);
        }

        if (args.Contains("--allocation-frames"))
        {
            AllocationFrames.Run(args, Console.Out);
            return 0;
        }

        if (args.Contains("--analytics-profile"))
        {
            Analytics.AnalyticsFrameBenchmark.Profile(Console.Out);
            return 0;
        }

        if (args.Contains("--queue-load"))
        {
            return Analytics.QueueLoadMeasure.Run(args, Console.Out);
        }

        if (args.Contains("--analytics-paced"))
        {
            return Analytics.AnalyticsPacedMeasure.Run(args, Console.Out);
        }

        if (args.Contains("--result-screen-profile"))
        {
            var bench = new UI.ResultScreenFrameBenchmark();
            bench.Setup();
            for (var i = 0; i < 3; i++)
            {
                var (perFrame, start, frames) = bench.MeasureFlight(1000);
                Console.WriteLine($"burst {i + 1}: {frames} frames in flight, {perFrame:0.#} B per frame, {start} B to start the burst");
            }

            if (args.Contains("--split"))
            {
                bench.ProfileResting(Console.Out, 10);
            }

            bench.Cleanup();
            return 0;
        }

        if (args.Contains("--ratios") || args.Contains("--profile"))
        {
            return RatioRunner.Run(args, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
