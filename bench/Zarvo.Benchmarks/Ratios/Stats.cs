using System.Diagnostics;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>Timestamps and order statistics for the side-by-side measures.</summary>
internal static class Stats
{
    public static long Frequency => Stopwatch.Frequency;

    public static long Now() => Stopwatch.GetTimestamp();

    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    /// <summary>The value below which the given share of the samples lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
