/*
 * Plays the same scripted duel twice in fresh fixtures and requires the same state after each
 * physics step. Run queues the swipes by frame number, plays the frames and returns the hashes
 * gathered by a StepHash system, together with the hit points lost. The test first makes sure the
 * run was long enough and had hits, since two empty fights would agree too, and then compares step
 * by step to name the first difference.
 */
using System.Numerics;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Loop;

namespace Zarvo.Game.Tests.Game;

public sealed class DuelDeterminismTests
{
    private const int Frames = 20 * 60;

    [Fact]
    public void A_scripted_headless_duel_replays_step_for_step()
    {
        var first = Run();
        var second = Run();

        Assert.True(first.Steps.Count > 900, $"only {first.Steps.Count} physics steps");
        Assert.True(first.HpLost > 0, "nobody was hit: the script does not exercise the fight");
        Assert.Equal(first.Steps.Count, second.Steps.Count);
        for (var i = 0; i < first.Steps.Count; i++)
        {
            Assert.True(first.Steps[i] == second.Steps[i], $"the runs part at physics step {i}");
        }
    }

    private static (List<ulong> Steps, int HpLost) Run()
    {
        using var d = new DuelFixture(botWorking: true);
        var probe = new StepHash(d);
        // Ordered just after physics within the fixed step, so the hash sees the positions that
        // step produced.
        d.Engine.AddSystem(FrameStage.FixedStep, probe, FrameOrder.Physics + 1);
        d.StartFight();

        // Throws, a block now and then and a dodge, at fixed frames.
        var middle = new Vector2(0.5f, 0.5f);
        // Gestures fall on frames 30, 105, 180, 255 and so on; divided by 75 these give 0, 1, 2,
        // 3, hence down, down, up, sideways. The last starts at 1155, leaving its six frames room
        // to finish before 1200.
        for (var frame = 30; frame < Frames - 30; frame += 75)
        {
            var to = (frame / 75 % 4) switch
            {
                2 => middle + new Vector2(0f, 0.2f),
                3 => middle + new Vector2(0.25f, 0f),
                _ => middle + new Vector2(0f, -0.2f),
            };
            d.Input.Drag(d.Pixels(middle), d.Pixels(to), 6, d.Frame + frame);
        }

        d.Frames(Frames);
        return (probe.Steps, d.Player.MaxHp + d.Bot.MaxHp - d.Player.Hp - d.Bot.Hp);
    }

    /// <summary>After each physics step: both fighters' hit points and positions, hashed bit for bit.</summary>
    private sealed class StepHash(DuelFixture d) : IFrameSystem
    {
        public List<ulong> Steps { get; } = new();

        public void Run(FrameStage stage)
        {
            var h = 14695981039346656037UL;
            foreach (var f in new[] { d.Player, d.Bot })
            {
                // Hit points can go below zero; the cast wraps them to a distinct unsigned value.
                h = Mix(h, (uint)f.Hp);
                var p = f.Transform.Position;
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
            }

            Steps.Add(h);
        }

        /// <summary>
        /// Multiplying after the xor makes the order of values matter; overflow simply wraps.
        /// </summary>
        private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;
    }
}
