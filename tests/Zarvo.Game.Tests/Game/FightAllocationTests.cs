using System.Numerics;
using Zarvo.Game.Tests.Support;

namespace Zarvo.Game.Tests.Game;

/// <summary>
/// A steady fight allocates nothing on the main thread: stones, slabs, effects, damage numbers, sound voices, fingers
/// and waits are all reused once the fight is warm, so no collection is ever owed to a frame of play. (An allocation
/// count, not a timing: it holds on any machine.)
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class FightAllocationTests
{
    [PlayerBuildFact]
    public void A_warm_scripted_fight_with_summons_throws_blocks_dodges_and_hits_allocates_nothing()
    {
        using var d = new DuelFixture(botWorking: true);

        // Enough hit points for a long fight; its label texts made ahead, as the build does for the authored ones.
        foreach (var fighter in new[] { d.Player, d.Bot })
        {
            fighter.m_maxHp = 1000;
            fighter.Hp = 1000;
            fighter.WarmHpTexts();
        }

        d.StartFight();
        var middle = new Vector2(0.5f, 0.5f);

        // Throws, blocks and dodges every second and a quarter, as the determinism run does, for 150 s.
        for (var frame = 30; frame < 150 * 60; frame += 75)
        {
            var to = (frame / 75 % 4) switch
            {
                2 => middle + new Vector2(0f, 0.2f),
                3 => middle + new Vector2(0.25f, 0f),
                _ => middle + new Vector2(0f, -0.2f),
            };
            d.Input.Drag(d.Pixels(middle), d.Pixels(to), 6, d.Frame + frame);
        }

        // The first two minutes warm up every path (pools, lists and the physics library's per-body sets at their
        // working size; those grow to the most contacts a body has had, which takes a while to meet).
        d.Frames(120 * 60);
        var hpBefore = d.Player.Hp + d.Bot.Hp;
        var thrown = 0;
        var blocks = 0;
        var summons = 0;
        var held = (d.Player.Stone?.Generation ?? 0, d.Bot.Stone?.Generation ?? 0);
        var allocated = 0L;
        var worst = (Frame: 0L, Bytes: 0L);
        for (var i = 0; i < 30 * 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            d.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > worst.Bytes)
            {
                worst = (d.Frame, bytes);
            }

            thrown += d.Engine.Scenes.ActiveScene.FindAll<Stone>().Count(s => s.m_body is { IsKinematic: false }) > 0 ? 1 : 0;
            blocks += d.Player.BlockStone != null || d.Bot.BlockStone != null ? 1 : 0;
            var now = (d.Player.Stone?.Generation ?? held.Item1, d.Bot.Stone?.Generation ?? held.Item2);
            summons += (now.Item1 != held.Item1 ? 1 : 0) + (now.Item2 != held.Item2 ? 1 : 0);
            held = now;
        }

        // The fight really went on while it was measured.
        Assert.True(hpBefore - (d.Player.Hp + d.Bot.Hp) > 0, "nobody was hit while measuring");
        Assert.True(thrown > 0 && blocks > 0 && summons > 5, $"{summons} summons, {thrown} frames with a stone in flight, {blocks} with a block");
        Assert.True(allocated == 0, $"{allocated} B allocated over 1800 frames; the worst, frame {worst.Frame}, {worst.Bytes} B");
    }
}
