using System.Globalization;
using Zarvo.Game.Sandbox;
using Zarvo.Platform.Hosting;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// What building the next fight costs once fights have been played: the opponent is knocked out, the script's R starts
/// the next fight, and the most the main thread allocated in a frame from the knockout to the new fight's second frame
/// is kept, over a few rebuilds. A fight built on the last one's objects makes a few kilobytes; two fresh fighters
/// made about 720 KB.
/// </summary>
internal static class FightRebuild
{
    public static void Run(List<RatioRow> rows, string what, GameHost host, Action frame)
    {
        const int Rebuilds = 3;
        var sandbox = host.Engine.Scenes.ActiveScene.FindAll<DuelSandbox>().FirstOrDefault();
        if (sandbox?.Level == null)
        {
            return;
        }

        long worst = 0;
        var built = 0;
        for (var r = 0; r < Rebuilds; r++)
        {
            var fights = sandbox.Fights;
            sandbox.Level!.BotFighter.Hp = 0;

            // The script presses R every ten seconds; the new fight's components start in the frame after its build.
            for (var i = 0; i < 1200 && sandbox.Fights == fights; i++)
            {
                worst = Math.Max(worst, Bytes(frame));
            }

            if (sandbox.Fights == fights)
            {
                break;
            }

            worst = Math.Max(worst, Bytes(frame));
            built++;
        }

        rows.Add(RatioRow.Absolute(string.Create(CultureInfo.InvariantCulture, $"{what}: most allocated in a frame from a knockout to the next fight ({built} rebuilds)"), worst, 64 * 1024, "B"));
    }

    private static long Bytes(Action frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
