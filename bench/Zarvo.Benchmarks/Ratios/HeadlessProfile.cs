using System.Globalization;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Ui;
using Zarvo.Game.Sandbox;
using Zarvo.App;
using Zarvo.Launcher;
using Zarvo.Platform;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Timing;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Where a duel frame goes (headless, or in the window with <c>--window</c>): every frame system is timed on its own, and the stretches between the stages
/// (the components' FixedUpdate, Update and LateUpdate, routines, destroys) are timed by markers at each stage's edges.
/// </summary>
internal static class HeadlessProfile
{
    public static void Run(TextWriter output, bool quick, bool windowed)
    {
        var folder = Directory.CreateTempSubdirectory("zarvo-profile-");
        try
        {
            var options = new GameOptions { SceneName = DuelScene.Name, Headless = !windowed, PreferencesPath = Path.Combine(folder.FullName, "prefs.json"), LogPath = Path.Combine(folder.FullName, "zarvo.log") };
            var log = new Log();
            var seconds = quick ? 20 : 60;
            var script = FightScript.Build(60 * 60 * 120);
            if (windowed)
            {
                using var rig = new WindowedRig(options, log);
                rig.Host.InputSource = script;
                Profile(output, rig.Host, seconds, "Windowed duel", rig.Frame, log);
            }
            else
            {
                using var preferences = new FilePreferences(options.PreferencesPath!, log);
                var programHost = new HeadlessProgramHost();
                using var host = (HeadlessHost)programHost.Open(options, log);
                using var composed = GameComposition.Compose(host, programHost, options, preferences);
                host.UseInput(script);
                Profile(output, host, seconds, "Headless duel", host.RunFrame, log);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <param name="log">When given, the lines the main thread logs in the worst frames are listed with them.</param>
    internal static void Profile(TextWriter output, GameHost host, int seconds, string kind, Action frame, Log? log = null)
    {
        // Warm until the hot code is compiled at full optimisation (tiering waits on calls and time), and for at least
        // 40 s of play, so a slow windowed frame still sees a fight settle (its lists and the physics library's
        // per-body sets at their working size) before it is measured.
        var warmUntil = Stats.Now() + (2 * System.Diagnostics.Stopwatch.Frequency);
        for (var warmed = 0; warmed < 40 * 60 || Stats.Now() < warmUntil; warmed++)
        {
            frame();
        }

        var frames = seconds * 60;
        // Each frame's own bytes too: the share that allocates nothing and the worst ones say more than the mean.
        var perFrame = new long[frames];
        var frameTicks = new long[frames];

        // In the duel sandbox, the frames where a fight ends or the next one is built are told apart from the fight's.
        var fightBoundary = new FightBoundary(host);
        var boundary = new bool[frames];

        var clock = new SegmentClock();
        Instrument(host.Engine, clock);

        // Two seconds instrumented first, so the clock's own tables have every name (some stretches come only with two
        // physics steps in a frame) before anything is counted, and the warm-up's garbage collected, so the measured
        // minute starts with a fresh young generation.
        for (var i = 0; i < 120; i++)
        {
            clock.Mark("frame start");
            frame();
            clock.Mark("frame end");
        }

        var lines = new FrameLines(frames);
        log?.AddSink(lines);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        clock.Reset();
        var gen0 = GC.CollectionCount(0);
        var t0 = Stats.Now();
        for (var i = 0; i < frames; i++)
        {
            var started = Stats.Now();
            clock.Mark("frame start");
            lines.Frame = i;
            fightBoundary.BeforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            boundary[i] = fightBoundary.AfterFrame();
            clock.Mark("frame end");
            frameTicks[i] = Stats.Now() - started;
        }

        gen0 = GC.CollectionCount(0) - gen0;
        log?.RemoveSink(lines);

        var total = Stats.Ms(t0, Stats.Now()) * 1000 / frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind} frame: {total:0.0} µs per frame over {frames} frames ({seconds} s of play, timing markers included)."));
        // The median frame against the mean: a few slow frames (a rebuild, a search that runs long) move only the mean.
        var frameUs = frameTicks.Select(t => Stats.Ms(0, t) * 1000).ToArray();
        var sortedUs = frameUs.Order().ToArray();
        var median = sortedUs[frames / 2];
        var slow = frameUs.Where(u => u > 2 * median).ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame time: median {median:0.0} µs, 90th percentile {sortedUs[(frames * 9) / 10]:0.0} µs, 99th {sortedUs[(frames * 99) / 100]:0.0} µs, worst {sortedUs[^1]:0} µs; {slow.Length} frames over twice the median take {100 * slow.Sum() / frameUs.Sum():0.0} % of the time."));
        var free = perFrame.Count(b => b == 0);
        var sorted = perFrame.Order().ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Allocation-free frames: {free} of {frames} ({100.0 * free / frames:0.0} %); {perFrame.Sum() / (double)frames:0.#} B per frame on average, median {sorted[frames / 2]} B, 99th percentile {sorted[(frames * 99) / 100]} B, worst {sorted[^1]} B; {gen0} gen-0 collections."));
        var worstFrames = perFrame.Select((b, i) => (b, i)).OrderByDescending(t => t.b).Take(8).ToList();
        output.WriteLine("Worst frames (frame: bytes): " + string.Join(", ", worstFrames.Select(t => $"{t.i}: {t.b}{(boundary[t.i] ? " (fight over or new)" : string.Empty)}")));
        foreach (var (b, i) in worstFrames.Where(t => t.b > 0))
        {
            foreach (var line in lines.Of(i))
            {
                output.WriteLine($"  frame {i} logged on the main thread: {line}");
            }
        }
        if (fightBoundary.HasFights)
        {
            var fight = perFrame.Where((_, i) => !boundary[i]).ToArray();
            var fightFree = fight.Count(b => b == 0);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Fight frames (not ending a fight, showing its result or building and starting the next): {fightFree} of {fight.Length} allocate nothing ({100.0 * fightFree / Math.Max(1, fight.Length):0.0} %), {fight.Sum()} B in all, worst {(fight.Length > 0 ? fight.Max() : 0)} B; {frames - fight.Length} frames between fights."));
        }

        output.WriteLine();
        output.WriteLine("| Part of the frame | µs per frame | B allocated per frame |");
        output.WriteLine("|---|---|---|");
        foreach (var (name, ms) in clock.Totals.OrderByDescending(t => t.Value))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {ms * 1000 / frames:0.00} | {clock.Bytes[name] / (double)frames:0.#} |"));
        }

        if (Environment.GetEnvironmentVariable("ZARVO_SAMPLE_ALLOCATIONS") == "1")
        {
            using var sampler = new AllocationSampler();
            output.WriteLine();
            output.WriteLine("Allocation samples (one per ~100 KB) by type over 600 s of fight:");
            for (var i = 0; i < 36000; i++)
            {
                frame();
            }

            foreach (var (type, n) in sampler.ByType.OrderByDescending(t => t.Value).Take(25))
            {
                output.WriteLine($"{n,5}  {type}");
            }
        }
    }

    private static void Instrument(Engine engine, SegmentClock clock) =>
        FrameInstrument.Wrap(engine, system => new Timed(system, clock), name => new Marker(clock, name));

    /// <summary>Adds the time since the last mark to the stretch named by the last mark and this one.</summary>
    private sealed class SegmentClock
    {
        private long m_last = Stats.Now();
        private long m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
        private string m_lastName = "frame start";

        public Dictionary<string, double> Totals { get; } = new();

        public Dictionary<string, long> Bytes { get; } = new();

        /// <summary>Forgets what was counted so far (the instrumenting itself).</summary>
        public void Reset()
        {
            Totals.Clear();
            Bytes.Clear();
            m_last = Stats.Now();
            m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Mark(string name)
        {
            var now = Stats.Now();
            Add(Describe(m_lastName, name), Stats.Ms(m_last, now));
            m_last = Stats.Now();
            m_lastName = name;
        }

        public void Enter()
        {
            var now = Stats.Now();
            Add(Describe(m_lastName, "a system"), Stats.Ms(m_last, now));
            m_last = now;
        }

        public void Leave(string key, string after)
        {
            var now = Stats.Now();
            Add(key, Stats.Ms(m_last, now));
            m_last = Stats.Now();
            m_lastName = after;
        }

        private static string Describe(string from, string to) => (from, to) switch
        {
            ("frame start", "before EarlyUpdate") => "clock and input start",
            ("after EarlyUpdate", "before FixedStep") or ("after FixedStep", "before FixedStep") => "posted work, FixedUpdate, physics-wait routines",
            ("after FixedStep", "before PostUpdate") or ("after EarlyUpdate", "before PostUpdate") => "posted work, Start, Update, frame routines",
            ("after PostUpdate", "before PostLateUpdate") => "LateUpdate",
            ("after PostLateUpdate", "before Render") or ("after Render", "before EndOfFrame") => "end-of-frame routines and callbacks",
            ("after EndOfFrame", "frame end") => "destroys at the end of the frame",
            _ when from.StartsWith("after ", StringComparison.Ordinal) && to.StartsWith("before ", StringComparison.Ordinal) => "between stages",
            _ => "stage edges",
        };

        private void Add(string name, double ms)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            Totals[name] = Totals.GetValueOrDefault(name) + ms;
            Bytes[name] = Bytes.GetValueOrDefault(name) + (bytes - m_lastBytes);

            // The tables themselves grow only while new names appear, so steady frames measure the frame alone.
            m_lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private sealed class Marker(SegmentClock clock, string name) : IFrameSystem
    {
        public void Run(FrameStage stage) => clock.Mark(name);
    }

    private sealed class Timed(IFrameSystem inner, SegmentClock clock) : IFrameSystem
    {
        private readonly string m_key = "system " + inner.GetType().Name;
        private readonly string m_after = "after " + inner.GetType().Name;

        public void Run(FrameStage stage)
        {
            clock.Enter();
            inner.Run(stage);
            clock.Leave(m_key, m_after);
        }
    }
}
