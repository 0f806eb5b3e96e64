using BenchmarkDotNet.Attributes;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Utils;
using Zarvo.Game.Content;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;
using Zarvo.ServicesEmulator;

namespace Zarvo.Benchmarks.Analytics;

/// <summary>
/// Twelve headless duel frames (a fifth of a second at 60 fps) with every analytics backend installed and one event
/// to all of them per call, so 5 events per second (Amplitude uploading to the local emulator over loopback), beside
/// the same frames with no analytics at all; and one frame of an otherwise empty engine with analytics installed and
/// no event, whose allocation is the hub's and the backends' per-frame cost. Frames here run far faster than real time;
/// the background writer is paced by the game clock, so it still works as often per frame as in play, but
/// <see cref="AnalyticsPacedMeasure"/> (<c>--analytics-paced</c>) is the measure at real 60 fps pacing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnalyticsFrameBenchmark
{
    public const int FramesPerEvent = 12;

    private readonly Dictionary<string, object?> m_parameters = new() { ["level"] = 3, ["placement"] = "after_result_screen" };
    private Zarvo.Benchmarks.Ratios.ScratchFolder m_folder = null!;
    private ServicesEmulatorApp m_emulator = null!;
    private HeadlessHost m_off = null!;
    private HeadlessHost m_on = null!;
    private HeadlessHost m_idle = null!;
    private DiContainer m_offContainer = null!;
    private DiContainer m_onContainer = null!;
    private DiContainer m_idleContainer = null!;
    private IAnalytics m_analytics = null!;
    private int m_sent;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = new Zarvo.Benchmarks.Ratios.ScratchFolder("zarvo-bench-analytics-");
        m_emulator = ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = m_folder.File("emulator.db") }).GetAwaiter().GetResult();

        m_off = AnalyticsBenchRig.Duel(new Log(), 1f / 60f);
        m_on = AnalyticsBenchRig.Duel(new Log(), 1f / 60f);
        (m_offContainer, _) = AnalyticsBenchRig.Install(m_off, m_folder.File("off"), m_emulator.BaseAddress.ToString(), analytics: false);
        (m_onContainer, var hub) = AnalyticsBenchRig.Install(m_on, m_folder.File("on"), m_emulator.BaseAddress.ToString(), analytics: true);
        m_idle = new HeadlessHost(new Log(), 1f / 60f);
        (m_idleContainer, _) = AnalyticsBenchRig.Install(m_idle, m_folder.File("idle"), m_emulator.BaseAddress.ToString(), analytics: true);
        m_analytics = hub!;

        // Warm up: starts, the fetch at start-up, first uploads, list growth.
        for (var i = 0; i < 10; i++)
        {
            WithAnalytics();
            AnalyticsOff();
        }

        m_idle.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_offContainer.Dispose();
        m_onContainer.Dispose();
        m_idleContainer.Dispose();
        m_on.Dispose();
        m_off.Dispose();
        m_idle.Dispose();
        m_emulator.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_folder.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void AnalyticsOff() => m_off.RunFrames(FramesPerEvent);

    [Benchmark]
    public void WithAnalytics()
    {
        m_parameters["level"] = m_sent++;
        m_analytics.CustomEvent("game_complete_level", m_parameters, AnalyticsType.All, true);
        m_on.RunFrames(FramesPerEvent);
    }

    [Benchmark]
    public void IdleFrameWithAnalytics() => m_idle.RunFrame();

    [Benchmark]
    public void InstalledNoEvents() => m_on.RunFrames(FramesPerEvent);

    [Benchmark]
    public void EventOnly()
    {
        m_parameters["level"] = m_sent++;
        m_analytics.CustomEvent("game_complete_level", m_parameters, AnalyticsType.All, true);
    }

    /// <summary>Where the time of <see cref="WithAnalytics"/> goes: the event call and the frames after it, apart; then the call per backend.</summary>
    public static void Profile(TextWriter output)
    {
        var bench = new AnalyticsFrameBenchmark();
        bench.Setup();
        double eventTicks = 0, frameTicks = 0, offTicks = 0;
        const int Rounds = 3000;
        for (var i = 0; i < Rounds; i++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.m_analytics.CustomEvent("game_complete_level", bench.m_parameters, AnalyticsType.All, true);
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.m_on.RunFrames(FramesPerEvent);
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.m_off.RunFrames(FramesPerEvent);
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
            eventTicks += t1 - t0;
            frameTicks += t2 - t1;
            offTicks += t3 - t2;
        }

        var us = 1e6 / System.Diagnostics.Stopwatch.Frequency / Rounds;
        output.WriteLine($"event {eventTicks * us:F1} us, frames with analytics {frameTicks * us:F1} us, frames without {offTicks * us:F1} us");
        foreach (var mask in new[] { (AnalyticsType)0, AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude, AnalyticsType.All })
        {
            long ticks = 0, bytes = 0;
            for (var i = 0; i < Rounds; i++)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.m_analytics.CustomEvent("game_complete_level", bench.m_parameters, mask, true);
                ticks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                if (i % FramesPerEvent == 0)
                {
                    bench.m_on.RunFrame();
                }
            }

            output.WriteLine($"  to {(mask == 0 ? "no backend" : mask.ToString())}: {ticks * us:F2} us, {bytes / Rounds} B per event");
        }
        // The same calls a frame apart in real time, as in play, where the caches have gone cold between events.
        foreach (var mask in new[] { (AnalyticsType)0, AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude, AnalyticsType.All })
        {
            var times = new List<double>();
            for (var i = 0; i < 90; i++)
            {
                bench.m_on.RunFrame();
                Thread.Sleep(16);
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.m_analytics.CustomEvent("game_complete_level", bench.m_parameters, mask, true);
                times.Add((System.Diagnostics.Stopwatch.GetTimestamp() - t0) * us * Rounds);
            }

            output.WriteLine($"  a frame apart, to {(mask == 0 ? "no backend" : mask.ToString())}: median {Zarvo.Benchmarks.Ratios.Stats.Median(times):F1} us");
        }

        bench.Cleanup();
    }

    /// <summary>
    /// Side by side for the table of ratios: each round is a fifth of a second of duel with the event and every
    /// backend, then the same frames without analytics; per-round times in milliseconds.
    /// </summary>
    internal static (List<double> On, List<double> Off) SideBySide(int rounds)
    {
        var bench = new AnalyticsFrameBenchmark();
        bench.Setup();
        var on = new List<double>(rounds);
        var off = new List<double>(rounds);
        try
        {
            for (var i = 0; i < rounds; i++)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.WithAnalytics();
                var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.AnalyticsOff();
                var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                on.Add((t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                off.Add((t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            }
        }
        finally
        {
            bench.Cleanup();
        }

        return (on, off);
    }
}
