using System.Globalization;
using Zarvo.Benchmarks.Storage;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>The user record saved and loaded through storage against a durable raw write and a raw read and parse, interleaved.</summary>
internal static class StorageMeasure
{
    public static void Run(List<RatioRow> rows, bool quick)
    {
        var bench = new UserStorageBenchmark();
        bench.Setup();
        try
        {
            var rounds = quick ? 40 : 150;
            var save = new List<double>();
            var write = new List<double>();
            var synced = new List<double>();
            var load = new List<double>();
            var read = new List<double>();
            for (var i = 0; i < rounds + 10; i++)
            {
                var t0 = Stats.Now();
                bench.StorageSave();
                var t1 = Stats.Now();
                bench.DurableRawWrite();
                var t2 = Stats.Now();
                bench.StorageLoad();
                var t3 = Stats.Now();
                bench.RawReadParse();
                var t4 = Stats.Now();
                bench.DurableRawWriteSynced();
                var t5 = Stats.Now();
                if (i >= 10)
                {
                    save.Add(Stats.Ms(t0, t1));
                    write.Add(Stats.Ms(t1, t2));
                    load.Add(Stats.Ms(t2, t3));
                    read.Add(Stats.Ms(t3, t4));
                    synced.Add(Stats.Ms(t4, t5));
                }
            }

            rows.Add(Row("Storage save vs durable raw write (flush + rename), median", save, write, 1.3));
            rows.Add(Row("Storage save vs durable raw write + folder sync, median", save, synced, 1.3));
            rows.Add(Row("Storage load (open store + user) vs raw read and parse to the record, median", load, read, 1.5));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static RatioRow Row(string name, List<double> project, List<double> bare, double target)
    {
        var p = Stats.Median(project);
        var b = Stats.Median(bare);
        return new RatioRow(name, Us(p), Us(b), p / b, target, false);
    }

    private static string Us(double ms) => (ms * 1000).ToString("0", CultureInfo.InvariantCulture) + " µs";
}
