using System.Globalization;
using Zarvo.Benchmarks.Analytics;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// Frames with analytics at 5 events per second of real time to every backend (Amplitude uploading to the local
/// services emulator) against frames without, at 60 fps real pacing so the background work runs as often per frame as
/// in play: the program's duel in the window, in alternating one-second blocks with and without events; and a headless
/// duel with every backend beside one with analytics off, their frames interleaved tick by tick.
/// </summary>
internal static class AnalyticsMeasure
{
    private const int Block = 60;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick, bool windowed)
    {
        var seconds = quick ? 8 : 20;
        var drawn = double.NaN;
        if (windowed)
        {
            var (events, none) = AnalyticsPacedMeasure.PacedWindowed(seconds);
            drawn = none.Median;
            var blocks = events.BlockMedians(Block).Zip(none.BlockMedians(Block), (a, b) => a / b).ToList();
            rows.Add(new RatioRow(
                string.Create(CultureInfo.InvariantCulture, $"Fight frame in the window, 5 events/s to every backend vs none, median ({blocks.Count} paired 1 s blocks, p10–p90 {Stats.Percentile(blocks, 0.1):0.00}–{Stats.Percentile(blocks, 0.9):0.00}×)"),
                Us(events), Us(none), events.Median / none.Median, 1.02, false));
        }

        var headless = AnalyticsPacedMeasure.PacedHeadless(seconds);
        rows.Add(Paired("Headless duel frame, every backend installed, no events vs analytics off in the same seconds, median", headless.Quiet, headless.OffBesideQuiet));
        rows.Add(Paired("Headless duel frame, 5 events/s to every backend vs analytics off in the same seconds, median", headless.Events, headless.OffBesideEvents));
        notes.Add(string.Create(CultureInfo.InvariantCulture,
            $"Analytics: {seconds} s each at 60 fps real pacing, one event every {AnalyticsPacedMeasure.FramesPerEvent} frames. A headless duel frame takes {headless.OffBesideQuiet.Median * 1000:0} µs{(double.IsNaN(drawn) ? string.Empty : $", a drawn one {drawn * 1000:0} µs")} (medians): the event's own cost, some µs while the caches are cold between events, weighs on each accordingly."));
    }

    private static RatioRow Paired(string name, AnalyticsPacedMeasure.Side project, AnalyticsPacedMeasure.Side bare) =>
        new(name, Us(project), Us(bare), project.Median / bare.Median, 1.02, false);

    private static string Us(AnalyticsPacedMeasure.Side side) =>
        string.Create(CultureInfo.InvariantCulture, $"{side.Median * 1000:0.0} µs (p95 {side.P95 * 1000:0.0})");
}
