using System.Globalization;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Ui;
using Zarvo.Game.Sandbox;
using Zarvo.Launcher;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Timing;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The duel in the window as the launcher composes it, frame by frame, against <see cref="BareDuelFrame"/> replaying a
/// frame of it, in alternating blocks in one process and one window. Frames are drawn uncapped; the game clock moves
/// 1/60 s per frame, so each frame does the work of a frame of 60 fps play. Besides the wall time, the main thread's
/// CPU time per block of frames (the rasteriser's threads left out).
/// </summary>
internal static class WindowedDuelMeasure
{
    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, Zarvo.Game.Content.LookOverrides look)
    {
        var rounds = quick ? 6 : 20;
        const int Block = 30;
        using var folder = new ScratchFolder("zarvo-ratio-");
        var options = folder.GameOptions() with { Look = look, SceneName = DuelScene.Name };
        var log = new Log();
        using var rig = new WindowedRig(options, log);
        var host = rig.Host;
        var totalFrames = 600 + (rounds * Block) + 3600 + 200 + (3 * 1200);
        host.InputSource = FightScript.Build(totalFrames);

        void Frame() => rig.Frame();

        // Warm-up: shaders, meshes and the JIT; then the first stones are in the air.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var project = new List<double>();
        var bareMeshes = new List<double>();
        var bareTexts = new List<double>();
        var bareUi = new List<double>();
        var textDraws = new List<double>();
        var baseline = new List<double>();
        var drawCalls = new List<int>();
        var meshDraws = new List<int>();
        var stats = host.Engine.Services.Get<RenderWorld>().Stats;
        var projectCpu = new List<double>();
        var bareCpu = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var cpu0 = ThreadCpu.NowMs();
            for (var i = 0; i < Block; i++)
            {
                var t0 = Stats.Now();
                Frame();
                var t1 = Stats.Now();
                project.Add(Stats.Ms(t0, t1));
                drawCalls.Add(stats.DrawCalls);
                meshDraws.Add(stats.MeshDraws);
                textDraws.Add(stats.TextDraws);
            }

            var cpu1 = ThreadCpu.NowMs();

            // The bare loop replays the frame the game has just drawn, so both sides draw the same scene
            // (as many stones, labels and particles); its first frames, compiling shaders, are not timed.
            using var bare = new BareDuelFrame(host);
            bareMeshes.Add(bare.MeshDraws);
            bareTexts.Add(bare.TextDraws);
            bareUi.Add(bare.UiDraws);
            bare.Draw();
            bare.Draw();
            var cpu2 = ThreadCpu.NowMs();
            for (var i = 0; i < Block; i++)
            {
                var t0 = Stats.Now();
                bare.Draw();
                baseline.Add(Stats.Ms(t0, Stats.Now()));
            }

            var cpu3 = ThreadCpu.NowMs();
            if (cpu0 is { } a && cpu1 is { } b && cpu2 is { } c && cpu3 is { } d)
            {
                projectCpu.Add((b - a) / Block);
                bareCpu.Add((d - c) / Block);
            }
        }

        var pm = Stats.Median(project);
        var bm = Stats.Median(baseline);
        var p95 = Stats.Percentile(project, 0.95);
        var b95 = Stats.Percentile(baseline, 0.95);
        rows.Add(new RatioRow("Windowed duel frame, median", Ms(pm), Ms(bm), pm / bm, 1.15, false));
        rows.Add(new RatioRow("Windowed duel frame, p95", Ms(p95), Ms(b95), p95 / b95, 1.25, false));
        if (projectCpu.Count > 0)
        {
            var pc = Stats.Median(projectCpu);
            var bc = Stats.Median(bareCpu);
            rows.Add(new RatioRow(string.Create(CultureInfo.InvariantCulture, $"Windowed duel frame, the main thread's CPU per frame, median of {projectCpu.Count} blocks of {Block}"), Ms(pc), Ms(bc), pc / bc, 1.10, false));
        }
        else
        {
            notes.Add("The main thread's CPU per frame was not measured: the system gives no per-thread CPU time here.");
        }

        notes.Add(string.Create(CultureInfo.InvariantCulture, $"Draw calls per duel frame (median): {Stats.Median(drawCalls.Select(d => (double)d).ToList()):0} (meshes {Stats.Median(meshDraws.Select(d => (double)d).ToList()):0}, label texts {Stats.Median(textDraws):0}, shadow casters {stats.ShadowCasters} in the last frame); the bare replay issues (medians) {Stats.Median(bareMeshes):0} mesh draws, {Stats.Median(bareTexts):0} label texts, {Stats.Median(bareUi):0} UI draws and the same shadow pass, each round replaying the frame just drawn."));

        MinuteOfPlay.Run(rows, "windowed fight", host, Frame);
        FightRebuild.Run(rows, "Windowed fight", host, Frame);
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
}
