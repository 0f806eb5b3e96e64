using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Rendering;
using Zarvo.Desktop.Ui;
using Zarvo.GameCore;
using Zarvo.App;
using Zarvo.Launcher;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Timing;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The program in the window as the launcher composes it, booted through its real boot into the idle main menu over
/// the fight scene, against <see cref="BareDuelFrame"/> replaying the frame the menu has just drawn (the scene behind,
/// then the menu's images, rectangles and texts), in alternating blocks in one process and one window. Frames are
/// drawn uncapped; the clocks move 1/60 s per frame, so the menu's tweens and animations run as at 60 fps.
/// <c>ZARVO_MENU_SHOT=folder</c> saves a picture of a measured menu frame and of a bare replay there.
/// </summary>
internal static class WindowedMenuMeasure
{
    public static void Run(List<RatioRow> rows, List<string> notes, bool quick)
    {
        var rounds = quick ? 6 : 20;
        const int Block = 30;
        var shots = Environment.GetEnvironmentVariable("ZARVO_MENU_SHOT");
        using var folder = new ScratchFolder("zarvo-ratio-");
        var options = folder.GameOptions();
        var log = new Log();
        using var rig = new WindowedRig(options, log);
        var host = rig.Host;

        void Frame() => rig.Frame();

        var ui = rig.BootIntoMenu();

        // Painted last, so it marks when the frame has issued everything, before the window takes it.
        var probe = new SubmitProbe();
        host.Renderer.AddOverlay(probe, int.MaxValue);

        // The menu's entrance has played out; shaders, meshes and the JIT warm.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var project = new List<double>();
        var baseline = new List<double>();
        var projectSubmit = new List<double>();
        var bareSubmit = new List<double>();
        var uiDraws = new List<double>();
        var meshDraws = new List<double>();
        var textDraws = new List<double>();
        var casters = new List<double>();
        var bareMeshes = new List<double>();
        var bareTexts = new List<double>();
        var bareCasters = new List<double>();
        long allocated = 0;
        long worst = 0;
        var quiet = 0;
        var stats = host.Engine.Services.Get<RenderWorld>().Stats;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < Block; i++)
            {
                if (shots != null && r == rounds - 1 && i == Block / 2)
                {
                    host.Renderer.RequestScreenshot(Path.Combine(shots, "menu-game.png"), 0);
                }

                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stats.Now();
                Frame();
                var t1 = Stats.Now();
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                allocated += frameBytes;
                worst = Math.Max(worst, frameBytes);
                quiet += frameBytes == 0 ? 1 : 0;
                project.Add(Stats.Ms(t0, t1));
                projectSubmit.Add(Stats.Ms(t0, probe.At));
                meshDraws.Add(stats.MeshDraws);
                textDraws.Add(stats.TextDraws);
                casters.Add(stats.ShadowCasters);
            }

            if (!ui.IsShow(UIPanels.MenuPanel))
            {
                throw new InvalidOperationException("The menu went away while it was measured.");
            }

            // The bare loop replays the frame the menu has just drawn; its first frames, compiling shaders, are not timed.
            using var bare = new BareDuelFrame(host);
            uiDraws.Add(bare.UiDraws);
            bareMeshes.Add(bare.MeshDraws);
            bareTexts.Add(bare.TextDraws);
            bareCasters.Add(bare.ShadowCasters);
            bare.Draw();
            bare.Draw();
            for (var i = 0; i < Block; i++)
            {
                var t0 = Stats.Now();
                bare.Draw(shots != null && r == rounds - 1 && i == Block / 2 ? Path.Combine(shots, "menu-bare.png") : null);
                baseline.Add(Stats.Ms(t0, Stats.Now()));
                bareSubmit.Add(Stats.Ms(t0, bare.SubmittedAt));
            }
        }

        var pm = Stats.Median(project);
        var bm = Stats.Median(baseline);
        var p95 = Stats.Percentile(project, 0.95);
        var b95 = Stats.Percentile(baseline, 0.95);
        rows.Add(new RatioRow("Windowed menu frame, median", Ms(pm), Ms(bm), pm / bm, 1.15, false));
        rows.Add(new RatioRow("Windowed menu frame, p95", Ms(p95), Ms(b95), p95 / b95, 1.25, false));
        notes.Add(string.Create(CultureInfo.InvariantCulture, $"Menu frame (medians): {Stats.Median(meshDraws):0} mesh draws, {Stats.Median(casters):0} shadow casters and {Stats.Median(textDraws):0} label texts of the fight scene behind; the bare replay of the frame just drawn, each round: {Stats.Median(bareMeshes):0} mesh draws, {Stats.Median(bareCasters):0} casters, {Stats.Median(bareTexts):0} label texts and the menu's {Stats.Median(uiDraws):0} UI draws. Of the median frame, until everything is issued (the rest is the window taking the frame, where the rasteriser finishes): program {Stats.Median(projectSubmit):0.000} ms, bare {Stats.Median(bareSubmit):0.000} ms."));

        // A minute of the idle menu at 60 fps: what it allocates and how many collections that costs.
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3600; i++)
        {
            Frame();
        }

        var minute = GC.GetAllocatedBytesForCurrentThread() - before;
        rows.Add(RatioRow.Absolute(string.Create(CultureInfo.InvariantCulture, $"Windowed idle menu, most allocated in a frame (mean {allocated / (double)project.Count:0.#} B over {project.Count} frames, {100.0 * quiet / project.Count:0.#}% allocating nothing)"), worst, 0, "B"));
        rows.Add(RatioRow.Absolute(string.Create(CultureInfo.InvariantCulture, $"60 s of windowed idle menu (3,600 frames): gen-0 collections ({GC.CollectionCount(1) - gen1} gen-1; {minute / 3600.0:0.#} B per frame)"), GC.CollectionCount(0) - gen0, 0, "collections"));

        // The sampler sees every thread (the workers' web calls too) and allocates for its own events, so it runs apart.
        if (Environment.GetEnvironmentVariable("ZARVO_SAMPLE_ALLOCATIONS") == "1")
        {
            using var sampler = new AllocationSampler();
            for (var i = 0; i < 36000; i++)
            {
                Frame();
            }

            foreach (var (type, n) in sampler.ByType.OrderByDescending(t => t.Value).Take(10))
            {
                notes.Add($"Allocation samples over 600 s of idle menu (one per ~100 KB, all threads): {n} {type}");
            }
        }
    }

    /// <summary>Where an idle menu frame goes: the frame split of <see cref="HeadlessProfile"/>, for the menu over the fight scene.</summary>
    public static void Profile(TextWriter output, bool quick)
    {
        using var folder = new ScratchFolder("zarvo-profile-");
        var options = folder.GameOptions();
        var log = new Log();
        using var rig = new WindowedRig(options, log);
        var host = rig.Host;

        rig.BootIntoMenu();
        HeadlessProfile.Profile(output, host, quick ? 20 : 60, "Windowed menu", rig.Frame, log);
    }

    private sealed class SubmitProbe : IOverlayPainter
    {
        public long At { get; private set; }

        public void Paint()
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            At = Stats.Now();
        }
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
}
