using System.Diagnostics;
using System.Numerics;
using Zarvo.App;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Preferences;

namespace Zarvo.Reliability;

/// <summary>
/// Simulated play without a window: the whole program booted, then a player who keeps fighting (throws, blocks,
/// held summons) and starts a new fight after each one, for the given game time. Measures the managed heap after
/// six minutes of play against the end (both after a full collection) and the longest physics step in real time.
/// </summary>
internal static class Soak
{
    // Long enough for every screen to have been built once (a won and a lost level, the result screen, the
    // interstitial), so what stays resident from then on is growth, not first use.
    private const int WarmUpFrames = 60 * 360;

    /// <param name="servicesUrl">the services emulator, in a process of its own so its buffers are not this heap's</param>
    /// <param name="judgeStepTime">
    /// Whether the longest step's wall time passes or fails the row: a shared machine's load alone can stretch one step
    /// past any bound, so the short form (CI's) reports it and the full form, run on a quiet machine, judges it.
    /// </param>
    public static void Run(Figures figures, string root, int seconds, string servicesUrl, bool judgeStepTime)
    {
        var folder = Path.Combine(root, "soak");
        Directory.CreateDirectory(folder);
        var options = new GameOptions { Headless = true, PreferencesPath = Path.Combine(folder, "preferences.json"), LogPath = Path.Combine(folder, "zarvo.log"), ServicesUrl = servicesUrl };
        var errors = new ErrorCount();
        var log = new Log(errors);
        var frames = WarmUpFrames + (seconds * 60);
        using var preferences = new FilePreferences(options.PreferencesPath!, log);
        var programHost = new HeadlessProgramHost();
        using var host = (HeadlessHost)programHost.Open(options, log);
        var timer = new StepTimer();
        host.Engine.AddSystem(FrameStage.FixedStep, timer.Start, FrameOrder.Physics - 1000);
        host.Engine.AddSystem(FrameStage.FixedStep, timer.Stop, FrameOrder.Physics + 1000);
        long baseline;
        using (GameComposition.Compose(host, programHost, options, preferences))
        {
            host.UseInput(Player(frames));
            // Headless frames outrun the network: the boot's frames are paced near real time so the remote values
            // (which a frame-counted wait would otherwise give up on) arrive as they would for a player.
            for (var f = 0; f < WarmUpFrames; f++)
            {
                host.RunFrame();
                if (f < 60 * 15)
                {
                    Thread.Sleep(1);
                }
            }

            Settle(host);
            baseline = Heap();
            timer.Reset();
            for (var f = WarmUpFrames; f < frames; f++)
            {
                host.RunFrame();
            }

            Settle(host);
            var growth = Heap() - baseline;

            // A soak in which the scripted player no longer gets through a level's cards measures an idle game.
            var minEnded = frames / (60 * 180);
            figures.Add($"Simulated play headless ({Figures.N(seconds / 60.0)} min of game time, {Figures.N(timer.Steps)} physics steps)",
                $"{errors.Levels} levels started, {errors.Ended} ended; managed heap {Figures.N(baseline / 1024.0)} KB after six minutes of play, growth {Figures.N(growth / 1024.0)} KB",
                $"growth ≤ 1 MB, ≥ {Figures.N(minEnded)} levels played (one in three minutes)", growth <= 1024 * 1024 && errors.Ended >= minEnded);
            figures.Add("  errors logged", Figures.N(errors.Errors) + (errors.First == null ? string.Empty : $" (first: {errors.First.Split('\n')[0]})"), "0", errors.Errors == 0);
            figures.Add("  longest physics step", $"{Figures.N(timer.WorstMs)} ms (mean {Figures.N(timer.MeanMs)} ms)",
                judgeStepTime ? "≤ 50 ms" : "≤ 50 ms on a quiet machine (reported only here)", !judgeStepTime || timer.WorstMs <= 50);
        }
    }

    private sealed class ErrorCount : ILogSink
    {
        public int Errors { get; private set; }

        public int Levels { get; private set; }

        public int Ended { get; private set; }

        public string? First { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // One backend's line per level event, so each is counted once.
            if (message.StartsWith("[event_amplitude] game_start_level", StringComparison.Ordinal))
            {
                Levels++;
            }
            else if (message.StartsWith("[event_amplitude] game_complete_level", StringComparison.Ordinal) || message.StartsWith("[event_amplitude] game_fail_level", StringComparison.Ordinal))
            {
                Ended++;
            }

            if (level == LogLevel.Error)
            {
                Errors++;
                First ??= message;
            }
        }
    }

    /// <summary>
    /// Before a heap reading: fifteen seconds of play paced near real time, so uploads in flight finish and the
    /// analytics queue drains (what waits for the network is not growth).
    /// </summary>
    private static void Settle(HeadlessHost host)
    {
        for (var f = 0; f < 60 * 15; f++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// What is live after a full blocking collection, as that collection recorded it: every generation's size less
    /// its free space. GC.GetTotalMemory is not that figure: when the collection leaves survivors in generation 0 (it
    /// did after about one reading in two here, some 2 MB) it leaves them out, so a reading taken at such a moment
    /// came out that much short and one soak in twenty read 2.4 MB of growth with nothing retained.
    /// </summary>
    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return info.HeapSizeBytes - info.FragmentedBytes;
    }

    /// <summary>A throw every second and a half, every third swipe a block, a held summon now and then, and taps to go on after every fight.</summary>
    private static ScriptedInput Player(int frames)
    {
        var input = new ScriptedInput();
        var middle = new Vector2(270, 480);
        for (var i = 0; 400 + (i * 90) < frames; i++)
        {
            var at = 400 + (i * 90);
            if (i % 5 == 4)
            {
                input.Drag(middle, middle, 50, at);
                continue;
            }

            input.Drag(middle, middle + new Vector2(0, i % 3 == 2 ? -190 : 190), 6, at);
        }

        // Between fights: the menu's play button (where the day's gift, the first time the menu comes up, has its button
        // too, so the first press takes it and a later one plays), a tap to start, R in the sandbox, then the cards a
        // level end shows, pressed where their buttons are (a press beside them is the card's own and reaches nothing
        // behind it): the revive offer's "No, thanks", the result card's decline and next, the interstitial's close.
        var play = new Vector2(270, 680);
        var decline = new Vector2(270, 688);
        var reviveDecline = new Vector2(270, 667);
        var closeAd = new Vector2(430, 205);
        for (var f = 1000; f < frames; f += 600)
        {
            input.PressAt(f, play).ReleaseAt(f + 3);
            input.PressAt(f + 20, middle).ReleaseAt(f + 23);
            input.KeyDownAt(f + 40, Key.R).KeyUpAt(f + 42, Key.R);
            input.PressAt(f + 300, reviveDecline).ReleaseAt(f + 303);
            input.PressAt(f + 380, decline).ReleaseAt(f + 383);
            input.PressAt(f + 450, decline).ReleaseAt(f + 453);
            input.PressAt(f + 540, closeAd).ReleaseAt(f + 543);
        }

        return input;
    }

    private sealed class StepTimer
    {
        private long m_started;
        private long m_total;

        public StepTimer()
        {
            Start = new Mark(this, start: true);
            Stop = new Mark(this, start: false);
        }

        public IFrameSystem Start { get; }

        public IFrameSystem Stop { get; }

        public long Steps { get; private set; }

        public double WorstMs { get; private set; }

        public double MeanMs => Steps == 0 ? 0 : m_total * 1000.0 / Stopwatch.Frequency / Steps;

        public void Reset()
        {
            Steps = 0;
            WorstMs = 0;
            m_total = 0;
        }

        private sealed class Mark : IFrameSystem
        {
            private readonly StepTimer m_timer;
            private readonly bool m_start;

            public Mark(StepTimer timer, bool start)
            {
                m_timer = timer;
                m_start = start;
            }

            public void Run(FrameStage stage)
            {
                var now = Stopwatch.GetTimestamp();
                if (m_start)
                {
                    m_timer.m_started = now;
                    return;
                }

                var took = now - m_timer.m_started;
                m_timer.m_total += took;
                m_timer.Steps++;
                m_timer.WorstMs = Math.Max(m_timer.WorstMs, took * 1000.0 / Stopwatch.Frequency);
            }
        }
    }
}
