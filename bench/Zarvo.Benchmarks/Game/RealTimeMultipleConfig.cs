/*
 * Adds a column to the benchmark summary that divides the fixed simulated time by each case's mean
 * measured time. The same constant serves every row, so a benchmark using this config must
 * simulate exactly that many seconds per call.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Zarvo.Benchmarks.Game;

/// <summary>Adds how many times faster than real time a run of <see cref="DuelSimulationBenchmark.SimulatedSeconds"/> went.</summary>
public sealed class RealTimeMultipleConfig : ManualConfig
{
    public RealTimeMultipleConfig() => AddColumn(new RealTimeMultipleColumn());

    private sealed class RealTimeMultipleColumn : IColumn
    {
        public string Id => "RealTimeMultiple";

        public string ColumnName => "x real time";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Simulated seconds per measured second";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            var mean = report?.ResultStatistics?.Mean;
            // The mean is in nanoseconds, hence the 1e-9: a mean of 50,000,000 is 0.05 s, and 10 /
            // 0.05 shows as 200. A missing report, missing statistics or a zero mean fails the
            // pattern and gives a dash, which also avoids dividing by zero.
            return mean is > 0 ? (DuelSimulationBenchmark.SimulatedSeconds / (mean.Value * 1e-9)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }

        /// <summary>
        /// The style is ignored, since the ratio has no unit to convert.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
