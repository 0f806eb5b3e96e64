using System.Globalization;
using Zarvo.Benchmarks.Analytics;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A headless duel frame with analytics at 5 events per second to every backend (Amplitude uploading to the local
/// services emulator) against the same frames with analytics off, alternating round by round in one run.
/// </summary>
internal static class AnalyticsMeasure
{
    public static void Run(List<RatioRow> rows, bool quick)
    {
        var (on, off) = AnalyticsFrameBenchmark.SideBySide(quick ? 600 : 3000);
        var ratios = on.Zip(off, (a, b) => a / b).ToList();
        var perFrame = AnalyticsFrameBenchmark.FramesPerEvent;
        string Text(List<double> ms) => string.Create(CultureInfo.InvariantCulture,
            $"{Stats.Median(ms) * 1000 / perFrame:0.0} µs/frame (p10–p90 {Stats.Percentile(ms, 0.1) * 1000 / perFrame:0.0}–{Stats.Percentile(ms, 0.9) * 1000 / perFrame:0.0})");
        rows.Add(new RatioRow(
            string.Create(CultureInfo.InvariantCulture, $"Frame with analytics at 5 events/s to every backend vs off (median of {ratios.Count} paired rounds; p10–p90 {Stats.Percentile(ratios, 0.1):0.00}–{Stats.Percentile(ratios, 0.9):0.00}×)"),
            Text(on), Text(off), Stats.Median(on) / Stats.Median(off), 1.02, false));
    }
}
