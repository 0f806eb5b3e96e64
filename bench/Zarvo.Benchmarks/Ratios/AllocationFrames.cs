using System.Globalization;
using Zarvo.App;
using Zarvo.Game.Sandbox;
using Zarvo.Platform;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Preferences;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Which frames allocate on the main thread, and where: <c>--allocation-frames FRAMES [--warm FRAMES] [--window | --menu | --panel NAME] [--list]</c>.
/// The duel (headless by default, in the window with <c>--window</c>), the idle menu (<c>--menu</c>) or a panel opened
/// over it and left at rest (<c>--panel</c> Shop, LevelMap, Gifts or another of the menu's panels, in the window) runs the warm-up,
/// then FRAMES frames with every frame system and the stretches between the stages counted apart. It prints the share of
/// fight frames that allocate nothing over every fight met (frames ending a fight or building the next told apart), and
/// with <c>--list</c> each frame that allocated: its fight, frames since that fight was built, the systems and stretches
/// that allocated and the lines the main thread logged in it. Long headless runs cross many fight builds, which a
/// minute of play may not.
/// </summary>
internal static class AllocationFrames
{
    public static void Run(IReadOnlyList<string> args, TextWriter output)
    {
        var frames = Number(args, "--allocation-frames", 3600);
        var warm = Number(args, "--warm", 0);
        var list = args.Contains("--list");
        var panel = Text(args, "--panel");
        var menu = panel != null || args.Contains("--menu");
        var windowed = menu || args.Contains("--window");
        using var folder = new ScratchFolder("zarvo-allocations-");
        var options = folder.GameOptions() with
        {
            SceneName = menu ? Zarvo.Game.GameScenes.DefaultScene : DuelScene.Name,
            Headless = !windowed,
        };
        var log = new Log();
        if (windowed)
        {
            using var rig = new WindowedRig(options, log);
            if (menu)
            {
                var ui = rig.BootIntoMenu();
                if (panel != null)
                {
                    Open(ui, panel, rig);
                }
            }
            else
            {
                rig.Host.InputSource = FightScript.Build(warm + frames + 200);
            }

            Count(output, rig.Host, log, rig.Frame, warm, frames, list);
        }
        else
        {
            using var preferences = new FilePreferences(options.PreferencesPath!, log);
            var programHost = new HeadlessProgramHost();
            using var host = (HeadlessHost)programHost.Open(options, log);
            using var composed = GameComposition.Compose(host, programHost, options, preferences);
            host.UseInput(FightScript.Build(warm + frames + 200));
            Count(output, host, log, host.RunFrame, warm, frames, list);
        }
    }

    /// <summary>
    /// Takes the frame action apart from the host because the windowed rig and the headless host
    /// each run a frame in their own way. The warm-up comes before instrumentation, so those frames
    /// run unwrapped.
    /// </summary>
    private static void Count(TextWriter output, GameHost host, Log log, Action frame, int warm, int frames, bool list)
    {
        for (var i = 0; i < warm; i++)
        {
            frame();
        }

        var parts = new Parts();
        parts.Instrument(host.Engine);
        var lines = new FrameLines(256);
        log.AddSink(lines);

        // A few instrumented frames first, so the counters' own tables hold every name before anything is counted.
        for (var i = 0; i < 120; i++)
        {
            parts.StartFrame();
            frame();
            parts.EndFrame();
        }

        // Stays null when the scene has no sandbox, as a menu may not, and the fight numbers are
        // then left out of the output.
        var sandbox = host.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().FirstOrDefault();
        var boundary = new FightBoundary(host);
        int? builtAt = null;
        var fights = sandbox?.Fights ?? 0;
        long fightFrames = 0, quiet = 0, worst = 0, total = 0;
        var gen0 = GC.CollectionCount(0);
        var block = new AllocationBlock();
        // The gen-0 count was read just before, so this collection falls inside the counted span.
        // It is taken out again through the block's own tally.
        block.Empty();
        for (var i = 0; i < frames; i++)
        {
            lines.Frame = i;
            boundary.BeforeFrame();
            parts.StartFrame();
            var paused = GC.GetTotalPauseDuration();
            // Read last before the frame, and again first after it, so the bookkeeping around the
            // frame is not charged to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var collected = GC.GetTotalPauseDuration() != paused;
            parts.EndFrame();
            // Done before the boundary check, since a frame that builds a fight may be skipped
            // there and its build would otherwise go unrecorded.
            if (sandbox != null && sandbox.Fights != fights)
            {
                fights = sandbox.Fights;
                builtAt = i;
            }

            // Frames that end or build a fight allocate by nature, so they leave the totals, and
            // the block is emptied before the next frame is judged.
            if (boundary.AfterFrame())
            {
                block.Empty();
                continue;
            }

            fightFrames++;
            quiet += bytes == 0 ? 1 : 0;
            worst = Math.Max(worst, bytes);
            total += bytes;
            if (list && bytes != 0)
            {
                var where = string.Join(", ", parts.Allocated().Select(p => $"{p.Name} {p.Bytes} B"));
                var since = builtAt is { } at ? $"{i - at} frames after its build" : "built before the count";
                var fight = sandbox != null ? $"fight {fights}, {since}, " : string.Empty;
                var pause = collected ? " (a collection paused this frame)" : string.Empty;
                // Numbered from the very first frame run: with no warm-up, the first counted frame
                // is 120.
                output.WriteLine($"frame {warm + 120 + i}: {fight}{bytes} B{pause}: {where}");
                foreach (var line in lines.Of(i))
                {
                    output.WriteLine("    logged: " + line);
                }
            }
        }

        // Leaves the collections not forced here. If the count went from 10 to 15 and the block
        // made 3 of them, 2 remain.
        gen0 = GC.CollectionCount(0) - gen0 - block.Collections;
        log.RemoveSink(lines);
        var over = sandbox != null ? $"{fights} fights met, " : string.Empty;
        // The divisor is at least 1, so a run made up of nothing but boundary frames prints 0 %
        // instead of dividing by zero.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{over}{fightFrames} fight frames after {warm + 120} frames of warm-up: {quiet} allocate nothing ({100.0 * quiet / Math.Max(1, fightFrames):0.000} %), {fightFrames - quiet} allocate, {total} B in all, worst {worst} B; {frames - fightFrames} frames ending a fight or building the next left out; {gen0} gen-0 collections ({block.Collections} more made by the count after the frames between fights)."));
    }

    // Opened as its button opens it; its entrance and first loads played out before the warm-up.
    private static void Open(Zarvo.Core.UI.UIManager ui, string name, WindowedRig rig)
    {
        var field = typeof(Zarvo.Core.UI.UIPanels).GetField(name.EndsWith("Panel", StringComparison.Ordinal) ? name : name + "Panel")
            ?? throw new ArgumentException($"No panel is named {name}.");
        var id = (string)field.GetValue(null)!;
        ui.ShowPanel(id);
        for (var i = 0; i < 600 && !ui.IsShow(id); i++)
        {
            rig.Frame();
        }

        if (!ui.IsShow(id))
        {
            throw new InvalidOperationException($"The {name} panel did not show.");
        }

        for (var i = 0; i < 120; i++)
        {
            rig.Frame();
        }
    }

    private static string? Text(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    /// <summary>
    /// Looks for the name followed by a whole number and returns the first such pair, otherwise the
    /// fallback. For example, "--allocation-frames --list" gives 3600, because "--list" does not
    /// parse.
    /// </summary>
    private static int Number(IReadOnlyList<string> args, string name, int fallback)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                return n;
            }
        }

        return fallback;
    }

    /// <summary>Bytes by frame system and by stretch between the stages' edges, for the frame under way.</summary>
    private sealed class Parts
    {
        private readonly Dictionary<string, long> m_bytes = new(128);
        /// <summary>
        /// Caches the text for each pair of edges, so a stretch's name is formatted once and later
        /// frames do not allocate for it.
        /// </summary>
        private readonly Dictionary<(string, string), string> m_stretches = new(128);
        private long m_mark;
        private string m_last = "frame start";

        public void Instrument(Engine engine) => FrameInstrument.Wrap(engine, system => new Counted(system, this), name => new Edge(this, name));

        public void StartFrame()
        {
            // Keys are kept and their values zeroed, so the table stops growing once the names are
            // known. Only existing keys are written here, since adding one would break the
            // enumeration.
            foreach (var key in m_bytes.Keys)
            {
                m_bytes[key] = 0;
            }

            m_last = "frame start";
            m_mark = GC.GetAllocatedBytesForCurrentThread();
        }

        public void EndFrame() => Mark("frame end");

        public IEnumerable<(string Name, long Bytes)> Allocated() => m_bytes.Where(p => p.Value != 0).Select(p => (p.Key, p.Value));

        /// <summary>
        /// Charges what was allocated since the last mark to the stretch between the two names. The
        /// mark is read again at the end, so bytes spent on the table here do not spill into the
        /// next stretch.
        /// </summary>
        public void Mark(string name)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - m_mark;
            if (bytes != 0)
            {
                if (!m_stretches.TryGetValue((m_last, name), out var key))
                {
                    key = $"{m_last} .. {name}";
                    m_stretches[(m_last, name)] = key;
                }

                m_bytes[key] = m_bytes.GetValueOrDefault(key) + bytes;
            }

            m_last = name;
            m_mark = GC.GetAllocatedBytesForCurrentThread();
        }

        /// <summary>
        /// Closes the stretch leading up to the system under a common name, then measures the
        /// system by itself. The next stretch starts from this system's key, which gives names such
        /// as "system X .. frame end".
        /// </summary>
        public void System(string key, IFrameSystem inner, FrameStage stage)
        {
            Mark("a system");
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.Run(stage);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                m_bytes[key] = m_bytes.GetValueOrDefault(key) + bytes;
            }

            m_last = key;
            m_mark = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private sealed class Edge(Parts parts, string name) : IFrameSystem
    {
        public void Run(FrameStage stage) => parts.Mark(name);
    }

    private sealed class Counted(IFrameSystem inner, Parts parts) : IFrameSystem
    {
        /// <summary>
        /// Built once, so running the system makes no string. Two systems with the same type name
        /// share a key and their bytes are added together.
        /// </summary>
        private readonly string m_key = "system " + inner.GetType().Name;

        public void Run(FrameStage stage) => parts.System(m_key, inner, stage);
    }
}
