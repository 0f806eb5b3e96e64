/*
 * Checks the computer opponent: its timed attack cycle, health bar, reaction to thrown stones,
 * idleness when switched off and the distance it keeps. Each test builds its own DuelFixture,
 * whose botWorking flag turns the cycle on or off, and steps it by frames or seconds. The cycle
 * test has no event log to read, so it infers actions from changes in the fighter's state after
 * each frame.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Animation;

namespace Zarvo.Game.Tests.Game;

public sealed class BotTests
{
    // The opponent's cycle: what it does, and when, in seconds from the cycle's start. Throws wait for the
    // stone to rise, so they come at the later of their step and the end of the rise.
    private static readonly (double At, string Action)[] Cycle =
    {
        (0.0, "dodge left"),
        (1.0, "summon"),
        (2.0, "throw"),
        (3.0, "block"),
        (4.0, "dodge right"),
        (4.2, "summon"),
        (4.2 + 0.7, "throw"),
    };

    private const double CycleLength = 5.7;

    [Fact]
    public void The_opponent_repeats_its_cycle_every_five_point_seven_seconds()
    {
        using var d = new DuelFixture(botWorking: true);
        var actions = new List<(double Time, string Action)>();
        // Stones and slabs come back from the scene's pool: a summon is an object and its generation.
        var known = new HashSet<(Stone, int)>();
        (Stone?, int) held = (null, 0);
        (BlockStone?, int) block = (null, 0);
        // The baseline is taken before the controllers run, so the very first dodge already shows
        // as a change of velocity.
        var velocity = d.Bot.Body!.Velocity;
        d.Level.SetControllersEnabled(true);
        var start = d.Time;
        // Two cycles and a half second are 11.9 s: enough for the third cycle's dodge at 11.4 s
        // after the first, too short for its summon at 12.4.
        while (d.Time - start < (2 * CycleLength) + 0.5)
        {
            d.Frames(1);
            var bot = d.Bot;
            var nowHeld = (bot.Stone, bot.Stone?.Generation ?? 0);
            if (nowHeld.Item1 != null && nowHeld != held)
            {
                actions.Add((d.Time, "summon"));
            }

            held = nowHeld;
            var nowBlock = (bot.BlockStone, bot.BlockStone?.Generation ?? 0);
            if (nowBlock.Item1 != null && nowBlock != block)
            {
                actions.Add((d.Time, "block"));
            }

            block = nowBlock;
            foreach (var s in d.Engine.Scenes.ActiveScene.FindAll<Stone>())
            {
                // A held stone is kinematic, so the first frame on which a given generation is not
                // counts as its throw; the set keeps later frames of its flight from counting
                // again.
                if (!s.Body!.IsKinematic && known.Add((s, s.Generation)))
                {
                    actions.Add((d.Time, "throw"));
                }
            }

            // A dodge is a sudden sideways kick, seen from the opponent's own facing.
            var kick = bot.Body!.Velocity - velocity;
            velocity = bot.Body.Velocity;
            var sideways = Vector3.Dot(kick, bot.Transform.Right);
            if (Math.Abs(sideways) > 2f)
            {
                actions.Add((d.Time, sideways > 0 ? "dodge right" : "dodge left"));
            }
        }

        // The routine starts with the controller's Start, on the frame after it is enabled.
        var t0 = actions.First(a => a.Action == "dodge left").Time;
        Assert.InRange(t0 - start, 0, 0.05);
        // Times are laid out from the first dodge seen, not from the loop's start: the second
        // cycle's block, for example, is due at t0 + 5.7 + 3.0 = t0 + 8.7.
        var expected = Enumerable.Range(0, 2).SelectMany(c => Cycle.Select(a => (t0 + (c * CycleLength) + a.At, a.Action))).ToList();
        Assert.Equal(expected.Count + 1, actions.Count); // and the third cycle's first dodge
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Action, actions[i].Action);
            Assert.Equal(expected[i].Item1, actions[i].Time, 0.05);
        }
    }

    /// <summary>
    /// The width is the hit points over ten, held at zero: 4 gives 0.4, while -1 and -7 both give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(4, 0.4f)]
    [InlineData(0, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(-7, 0f)]
    public void The_health_bar_follows_the_opponents_hit_points_and_never_goes_negative(int hp, float width)
    {
        using var d = new DuelFixture(botWorking: false);
        d.StartFight();

        d.Bot.Hp = hp;

        var scale = d.Level.Bot.Image!.Transform.LocalScale;
        Assert.Equal(width, scale.X, 4);
        Assert.Equal(1f, scale.Y);
        Assert.Equal(1f, scale.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reacting_opponent_blocks_a_thrown_stone_after_its_reaction_time_unless_it_is_stopped_first(bool stopped)
    {
        using var d = new DuelFixture(botWorking: false);
        // A chance and a block share of 1 leave nothing to luck: the opponent must react, and must
        // do so with a block.
        d.Level.Bot.SetSettings(new OpponentSettings { ReactionTime = 0.4f, ReactionChance = 1f, BlockShare = 1f });
        d.StartFight();
        var stone = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => stone.Appeared, 1.0));
        var routine = d.Engine.Routines.Start(d.Player.PushStone());
        // The stone counts as thrown once the push routine has ended, and the reaction time is
        // measured from there.
        Assert.True(d.RunUntil(() => !routine.IsRunning, 0.1));
        var thrown = d.Time;

        if (stopped)
        {
            // Six frames are about 0.1 s, well inside the 0.4 s reaction time, so the controller
            // is disabled while the reaction is still pending. The second that follows would
            // reveal a block that came anyway.
            d.Frames(6);
            d.Level.Bot.Enabled = false;
            d.Seconds(1.0);
            Assert.Null(d.Bot.BlockStone);
            Assert.Equal(0, d.Level.Bot.Reactions);
            return;
        }

        Assert.True(d.RunUntil(() => d.Bot.BlockStone != null, 1.0));
        // The lower bound forbids an early block; the upper one allows two and a half frames for
        // the steps between the throw and the block.
        Assert.InRange(d.Time - thrown, 0.4, 0.4 + (2.5 * DuelFixture.FrameTime));
        Assert.Equal(1, d.Level.Bot.Reactions);
    }

    [Fact]
    public void An_opponent_that_is_not_working_never_acts()
    {
        using var d = new DuelFixture(botWorking: false);
        var animator = d.Bot.GetComponent<Animator>()!;
        d.StartFight();
        d.Seconds(1); // past the hit played when the fighter was created
        var states = new HashSet<string>();
        // At 60 frames a second this is 12 s, longer than two full cycles, so any action of the
        // cycle would have come up.
        for (var i = 0; i < 12 * 60; i++)
        {
            d.Frames(1);
            states.Add(animator.CurrentStateName());
            Assert.Null(d.Bot.Stone);
            Assert.Null(d.Bot.BlockStone);
        }

        // The set must hold Idle alone: one frame in any other state would add a second name.
        Assert.Equal(new[] { "Idle" }, states);
    }

    /// <summary>
    /// The second value is the sign of the expected change in distance, with 0 for none.
    /// </summary>
    [Theory]
    [InlineData(15f, -1)] // beyond the far distance: closes in
    [InlineData(12f, 0)] // between the two: holds its ground
    [InlineData(8f, 1)] // inside the near distance: backs off
    public void The_opponent_keeps_between_its_near_and_far_distances(float distance, int change)
    {
        using var d = new DuelFixture(botWorking: false);
        d.Frames(2);
        d.Player.Body!.Position = new Vector3(0f, 0f, -distance / 2f);
        d.Bot.Body!.Position = new Vector3(0f, 0f, distance / 2f);
        // The bodies are moved while the controllers are still off, and these frames let the
        // transforms follow before the opponent starts to judge the distance.
        d.Frames(2);
        d.Level.SetControllersEnabled(true);

        d.Seconds(1.0);

        var now = Vector3.Distance(d.Player.Transform.Position, d.Bot.Transform.Position);
        if (change == 0)
        {
            Assert.Equal(distance, now, 1);
        }
        else
        {
            // Multiplying by the sign lets one test serve both directions: from 15 to 14.5 is -0.5
            // times -1, or 0.5, which passes, while moving the wrong way gives a negative number.
            Assert.True((now - distance) * change > 0.3f, $"distance {distance} became {now}");
        }
    }

    [Fact]
    public void The_near_distance_lies_below_the_far_distance()
    {
        using var d = new DuelFixture();
        Assert.True(d.Level.Bot.NearDistance < d.Level.Bot.FarDistance);
        // The fighters must start between the two distances, so that a fight does not open with
        // the opponent walking. The test runs no frame before measuring.
        Assert.InRange(DuelLevelStart(d), d.Level.Bot.NearDistance, d.Level.Bot.FarDistance);
    }

    private static float DuelLevelStart(DuelFixture d) => Vector3.Distance(d.Player.Transform.Position, d.Bot.Transform.Position);
}
