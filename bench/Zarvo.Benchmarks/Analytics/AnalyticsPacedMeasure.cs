using System.Diagnostics;
using System.Globalization;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Utils;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Ui;
using Zarvo.Game.Content;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Launcher;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Timing;
using Zarvo.ServicesEmulator;

namespace Zarvo.Benchmarks.Analytics;

/// <summary>
/// Analytics at 5 events per second against none, as in play: the game clock moves 1/60 s per frame and frames are
/// paced at 60 per second of real time, so whatever works in the background (file writes, uploads to the local
/// emulator) runs as often per frame as it would in play. Each frame's own work is timed and its allocation on the
/// main thread counted.
/// Headless: two duels in one process, their frames interleaved tick by tick: one with every backend installed, in
/// alternating seconds with an event every 12th frame and without events, one with no analytics. Windowed (<c>--windowed</c>, under Xvfb): the program's duel as the
/// launcher composes it, in alternating blocks with a scripted event source and without.
/// Both log to a file as the program does. <c>--breakdown</c>: the event call alone, to no backend, to each one alone and to all.
/// </summary>
public static class AnalyticsPacedMeasure
{
    public const int FramesPerEvent = 12;
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(string[] args, TextWriter output)
    {
        var seconds = 20;
        var at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length)
        {
            seconds = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        }

        return WithEmulator((folder, services) =>
        {
            if (args.Contains("--breakdown"))
            {
                Breakdown(folder, services, seconds, output);
            }
            else if (args.Contains("--windowed"))
            {
                Windowed(folder, services, seconds, output);
            }
            else
            {
                Headless(folder, services, seconds, output);
            }

            return 0;
        });
    }

    /// <summary>The paced headless duel's three sides: analytics off, installed at 5 events/s, installed without events.</summary>
    internal static HeadlessSides PacedHeadless(int seconds) =>
        WithEmulator((folder, services) => Headless(folder, services, seconds, TextWriter.Null));

    /// <summary>The program's duel in the window: 5 events/s against none, alternating blocks.</summary>
    internal static (Side Events, Side None) PacedWindowed(int seconds) =>
        WithEmulator((folder, services) => Windowed(folder, services, seconds, TextWriter.Null));

    /// <summary>Runs <paramref name="measure"/> with a temp folder and the local services emulator, both gone after.</summary>
    private static T WithEmulator<T>(Func<string, string, T> measure)
    {
        using var folder = new Zarvo.Benchmarks.Ratios.ScratchFolder("zarvo-paced-analytics-");
        var emulator = ServicesEmulatorApp.StartAsync(new EmulatorOptions { DatabasePath = folder.File("emulator.db") }).GetAwaiter().GetResult();
        try
        {
            return measure(folder.Path, emulator.BaseAddress.ToString());
        }
        finally
        {
            emulator.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The analytics duel's seconds with events and without, each beside the analytics-off frames run in the same
    /// seconds: a machine whose load drifts from one second to the next then weighs on both sides of each ratio alike.
    /// </summary>
    internal sealed record HeadlessSides(Side OffBesideEvents, Side Events, Side OffBesideQuiet, Side Quiet);

    private static HeadlessSides Headless(string folder, string services, int seconds, TextWriter output)
    {
        using var offLog = new FileLogSink(Path.Combine(folder, "off.log"));
        using var onLog = new FileLogSink(Path.Combine(folder, "on.log"));
        using var off = AnalyticsBenchRig.Duel(new Log(offLog), (float)FrameSeconds);
        using var on = AnalyticsBenchRig.Duel(new Log(onLog), (float)FrameSeconds);
        using var offContainer = AnalyticsBenchRig.Install(off, Path.Combine(folder, "off"), services, analytics: false).Container;
        var (onContainer, analytics) = AnalyticsBenchRig.Install(on, Path.Combine(folder, "on"), services, analytics: true);
        using var onContainerScope = onContainer;
        var parameters = new Dictionary<string, object?> { ["level"] = 3, ["placement"] = "after_result_screen" };
        var sent = 0;
        var calls = new List<double>();

        const int Block = 60;
        var offEvents = new Side("analytics off, in the seconds with events");
        var offQuiet = new Side("analytics off, in the seconds without");
        var onSide = new Side("analytics at 5 events/s");
        var quietSide = new Side("analytics, no events");
        var ticks = seconds * 60;
        var pacer = new Pacer();
        for (var tick = -120; tick < ticks; tick++)
        {
            // Warm-up ticks run unmeasured.
            var measured = tick >= 0;

            // The analytics duel alternates a second at 5 events/s and a second without any.
            var eventBlock = (tick / Block & 1) == 0 || tick < 0;
            var withEvent = eventBlock && tick % FramesPerEvent == 0;
            void OnFrame() => (eventBlock ? onSide : quietSide).Frame(measured, withEvent, () =>
            {
                if (withEvent)
                {
                    parameters["level"] = sent++;
                    var t0 = Stopwatch.GetTimestamp();
                    analytics!.CustomEvent("game_complete_level", parameters, AnalyticsType.All, true);
                    if (measured)
                    {
                        calls.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
                    }
                }

                on.RunFrame();
            });
            void OffFrame() => (eventBlock ? offEvents : offQuiet).Frame(measured, false, off.RunFrame);

            if ((tick & 1) == 0)
            {
                OffFrame();
                OnFrame();
            }
            else
            {
                OnFrame();
                OffFrame();
            }

            pacer.Wait();
        }

        output.WriteLine($"Headless duel, {ticks} frames each at 60 fps real pacing, {sent} events ({FramesPerEvent} frames apart):");
        offEvents.Print(output);
        onSide.Print(output);
        offQuiet.Print(output);
        quietSide.Print(output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the event call alone: mean {calls.Average() * 1000:0.0} us, median {Zarvo.Benchmarks.Ratios.Stats.Median(calls) * 1000:0.0} us"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio 5 events/s against analytics off, same seconds: mean {onSide.Mean / offEvents.Mean:0.000}x, median {onSide.Median / offEvents.Median:0.000}x"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio 5 events/s against no events, same duel: mean {onSide.Mean / quietSide.Mean:0.000}x, median {onSide.Median / quietSide.Median:0.000}x"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio installed without events against analytics off, same seconds: mean {quietSide.Mean / offQuiet.Mean:0.000}x, median {quietSide.Median / offQuiet.Median:0.000}x"));
        return new HeadlessSides(offEvents, onSide, offQuiet, quietSide);
    }

    /// <summary>
    /// Where the event call's time and bytes go: in the paced headless duel, the call goes in turn to no backend (the hub's
    /// own work), to each backend alone and to all of them, one event every 12th frame.
    /// </summary>
    private static void Breakdown(string folder, string services, int seconds, TextWriter output)
    {
        using var onLog = new FileLogSink(Path.Combine(folder, "on.log"));
        using var on = AnalyticsBenchRig.Duel(new Log(onLog), (float)FrameSeconds);
        var (onContainer, analytics) = AnalyticsBenchRig.Install(on, Path.Combine(folder, "on"), services, analytics: true);
        using var onContainerScope = onContainer;
        var masks = new[] { (AnalyticsType)0, AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude, AnalyticsType.All };
        var times = masks.Select(_ => new List<double>()).ToArray();
        var bytes = new long[masks.Length];
        var parameters = new Dictionary<string, object?> { ["level"] = 3, ["placement"] = "after_result_screen" };
        var pacer = new Pacer();
        var sent = 0;
        for (var tick = -120; tick < seconds * 60; tick++)
        {
            if (tick % FramesPerEvent == 0)
            {
                var which = sent++ % masks.Length;
                parameters["level"] = sent;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                analytics!.CustomEvent("game_complete_level", parameters, masks[which], true);
                var t1 = Stopwatch.GetTimestamp();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                if (tick >= 0)
                {
                    times[which].Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                    bytes[which] += b1 - b0;
                }
            }

            on.RunFrame();
            pacer.Wait();
        }

        output.WriteLine($"Event call by backend, paced headless duel, one event every {FramesPerEvent} frames, {seconds} s:");
        for (var i = 0; i < masks.Length; i++)
        {
            var name = masks[i] == 0 ? "none (the hub alone)" : masks[i].ToString();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-22} median {Zarvo.Benchmarks.Ratios.Stats.Median(times[i]) * 1000,7:0.0} us, mean {times[i].Average() * 1000,7:0.0} us, {bytes[i] / (double)Math.Max(1, times[i].Count),6:0} B per call ({times[i].Count} calls)"));
        }
    }

    private static (Side Events, Side None) Windowed(string folder, string services, int seconds, TextWriter output)
    {
        const int Block = 60;
        var options = new GameOptions
        {
            SceneName = DuelScene.Name,
            PreferencesPath = Path.Combine(folder, "prefs.json"),
            LogPath = Path.Combine(folder, "zarvo.log"),
            ServicesUrl = services,
        };
        using var file = new FileLogSink(options.EffectiveLogPath);
        var log = new Log(file);
        using var rig = new Zarvo.Benchmarks.Ratios.WindowedRig(options, log);
        var host = rig.Host;
        var container = (DiContainer)host.Engine.Services.Get<IObjectInjector>();
        var analytics = container.Resolve<IAnalytics>();
        var rounds = Math.Max(1, seconds * 60 / (2 * Block));
        host.InputSource = Zarvo.Benchmarks.Ratios.FightScript.Build(600 + (2 * rounds * Block) + 200);
        var parameters = new Dictionary<string, object?> { ["level"] = 3, ["placement"] = "after_result_screen" };
        var sent = 0;
        var pacer = new Pacer();

        // The game's own 60 fps cap is off: the pacer keeps the time.
        void Frame(bool withEvent)
        {
            if (withEvent)
            {
                parameters["level"] = sent++;
                analytics.CustomEvent("game_complete_level", parameters, AnalyticsType.All, true);
            }

            rig.Frame();
        }

        for (var i = 0; i < 300; i++)
        {
            Frame(i % FramesPerEvent == 0);
            pacer.Wait();
        }

        var none = new Side("no events");
        var some = new Side("5 events/s");
        for (var r = 0; r < rounds; r++)
        {
            foreach (var side in (r & 1) == 0 ? new[] { some, none } : new[] { none, some })
            {
                for (var i = 0; i < Block; i++)
                {
                    var withEvent = side == some && i % FramesPerEvent == 0;
                    side.Frame(true, withEvent, () => Frame(withEvent));
                    pacer.Wait();
                }
            }
        }

        output.WriteLine($"Windowed duel (the program's composition, analytics to the local emulator), {rounds} rounds of {Block}-frame blocks at 60 fps real pacing, {sent} events:");
        none.Print(output);
        some.Print(output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio events/none: mean {some.Mean / none.Mean:0.000}x, median {some.Median / none.Median:0.000}x"));
        return (some, none);
    }

    /// <summary>Holds each tick to 1/60 s of real time from the first.</summary>
    private sealed class Pacer
    {
        private readonly long m_period = (long)(Stopwatch.Frequency * FrameSeconds);
        private long m_next = Stopwatch.GetTimestamp();

        public void Wait()
        {
            m_next += m_period;
            var now = Stopwatch.GetTimestamp();
            if (now > m_next + (4 * m_period))
            {
                // Fell far behind (the machine was busy): start counting again rather than racing to catch up.
                m_next = now;
                return;
            }

            while (m_next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }

            while (Stopwatch.GetTimestamp() < m_next)
            {
                Thread.SpinWait(20);
            }
        }
    }

    internal sealed class Side
    {
        private readonly string m_name;
        private readonly List<double> m_all = new();
        private readonly List<double> m_eventFrames = new();
        private long m_bytes;
        private long m_eventBytes;
        private long m_quietBytes;
        private int m_quietFrames;
        private int m_quietZero;

        public Side(string name) => m_name = name;

        public double Mean => m_all.Average();

        public double Median => Zarvo.Benchmarks.Ratios.Stats.Median(m_all);

        public double P95 => Zarvo.Benchmarks.Ratios.Stats.Percentile(m_all, 0.95);

        public int Frames => m_all.Count;

        /// <summary>Medians of consecutive runs of <paramref name="frames"/> frames, for the spread of a ratio.</summary>
        public List<double> BlockMedians(int frames) =>
            Enumerable.Range(0, m_all.Count / frames).Select(b => Zarvo.Benchmarks.Ratios.Stats.Median(m_all.GetRange(b * frames, frames))).ToList();

        public void Frame(bool measured, bool withEvent, Action frame)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            frame();
            var t1 = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measured)
            {
                return;
            }

            var ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            m_all.Add(ms);
            m_bytes += bytes;
            if (withEvent)
            {
                m_eventFrames.Add(ms);
                m_eventBytes += bytes;
            }
            else
            {
                m_quietFrames++;
                m_quietBytes += bytes;
                m_quietZero += bytes == 0 ? 1 : 0;
            }
        }

        public void Print(TextWriter output)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"  {m_name,-26} mean {Mean * 1000:0.0} us, median {Median * 1000:0.0} us, p95 {Zarvo.Benchmarks.Ratios.Stats.Percentile(m_all, 0.95) * 1000:0.0} us; {m_bytes / (double)m_all.Count:0} B/frame on the main thread");
            output.WriteLine(line);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {string.Empty,-26} frames with no event: {m_quietBytes / (double)Math.Max(1, m_quietFrames):0.#} B/frame, {100.0 * m_quietZero / Math.Max(1, m_quietFrames):0}% allocating nothing"));
            if (m_eventFrames.Count > 0 && m_eventFrames.Count < m_all.Count)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {string.Empty,-26} frames with the event: mean {m_eventFrames.Average() * 1000:0.0} us, median {Zarvo.Benchmarks.Ratios.Stats.Median(m_eventFrames) * 1000:0.0} us, {m_eventBytes / (double)m_eventFrames.Count:0} B each"));
            }
        }
    }
}
