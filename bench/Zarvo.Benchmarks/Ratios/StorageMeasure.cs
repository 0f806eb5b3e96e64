using System.Globalization;
using Zarvo.Benchmarks.Storage;
using Zarvo.Core.Utils;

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

            // Each run pays for what the disk still does after the one before it (a synced write slows the next
            // read, a load's lock file the next save): a fresh order every round, so no side always follows the same.
            var ops = new (Action Run, List<double> Into)[]
            {
                (() => bench.StorageSave(), save),
                (() => bench.DurableRawWrite(), write),
                (() => bench.DurableRawWriteSynced(), synced),
                (() => bench.StorageLoad(), load),
                (() => bench.RawReadParse(), read),
            };
            // Both sides run warm: enough rounds first that their code is past the runtime's first, quick compilation
            // (ten rounds left the store's reader at that tier while the raw side's parser, used by the measures
            // before it, was already optimised, so the ratio depended on what ran earlier in the process).
            const int Warm = 300;
            for (var i = 0; i < rounds + Warm; i++)
            {
                foreach (var (run, into) in ops.Shuffle(18 + i))
                {
                    var t0 = Stats.Now();
                    run();
                    var ms = Stats.Ms(t0, Stats.Now());
                    if (i >= Warm)
                    {
                        into.Add(ms);
                    }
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
