using System.Globalization;

namespace Zarvo.Reliability;

/// <summary>
/// The reliability suite: <c>dotnet run -c Release --project tests/Zarvo.Reliability -- [--short]</c>. Prints each
/// figure as it is measured and the table at the end; exits 1 when any figure misses its target. The kills during
/// saves run in their own processes (scripts/reliability.sh runs them first). <c>--soak-only</c> runs the simulated
/// play alone, to repeat it.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var quick = args.Contains("--short");
        var soakOnly = args.Contains("--soak-only");
        var figures = new Figures();
        var root = Directory.CreateTempSubdirectory("zarvo-reliability-").FullName;
        try
        {
            Console.WriteLine($"== reliability suite ({(quick ? "short" : "full")} form), work folder {root}");
            if (!soakOnly)
            {
                DamagedRecords.Run(figures, quick ? 2_000 : 12_000, seed: 20261224);
                TypeCanaries.Run(figures);
                FullDisk.Run(figures, root);
                await ServiceFaults.Boots(figures, root);
                await ServiceFaults.OutageWithRestart(figures, root, sessionFrames: quick ? 60 * 40 : 60 * 120);
                await ServiceFaults.SentinelSession(figures, root, sessionFrames: quick ? 60 * 40 : 60 * 180);
                await Redirects.Run(figures, root, sessionFrames: 60 * 40);
                await HealthyBoots.Run(figures, root, boots: quick ? 10 : 50);
                LostDisplay.Run(figures, root, starts: quick ? 3 : 20);
            }

            using (var services = EmulatorProcess.Start(Path.Combine(root, "soak-services")))
            {
                Soak.Run(figures, root, seconds: quick ? 120 : 3600, services.Address, judgeStepTime: !quick);
            }
        }
        finally
        {
            if (!args.Contains("--keep"))
            {
                Directory.Delete(root, recursive: true);
            }
        }

        figures.Print(Console.Out);
        Console.WriteLine(figures.AllOk ? "reliability suite passed" : "reliability suite FAILED");
        return figures.AllOk ? 0 : 1;
    }
}
