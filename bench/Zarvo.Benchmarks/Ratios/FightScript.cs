using System.Numerics;
using Zarvo.Platform.Input;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A player that keeps fighting in the duel scene (<c>--scene duel</c>, what the measures run, so that no menu stands
/// between the boot and the fight): a throw every second and a half, every third swipe a block, a held summon now and
/// then, and R every ten seconds, which starts a new fight once one is over.
/// </summary>
internal static class FightScript
{
    public static ScriptedInput Build(int frames, int firstFrame = 10)
    {
        var input = new ScriptedInput();
        var middle = new Vector2(270, 480);
        for (var i = 0; firstFrame + (i * 90) < frames; i++)
        {
            var at = firstFrame + (i * 90);
            if (i % 5 == 4)
            {
                // Hold still to summon, let go to throw.
                input.Drag(middle, middle, 50, at);
                continue;
            }

            var up = i % 3 == 2;
            input.Drag(middle, middle + new Vector2(0, up ? -190 : 190), 6, at);
        }

        // A fight that ended starts again.
        for (var f = 600; f < frames; f += 600)
        {
            input.KeyDownAt(f, Key.R).KeyUpAt(f + 2, Key.R);
        }

        return input;
    }
}
