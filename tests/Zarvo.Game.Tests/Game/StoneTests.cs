/*
 * Follows a stone through its life in a simulated duel: it rises under the fighter with its shape
 * off, is held and grows, is thrown, clashes or hits, and is taken out of play. DuelFixture
 * supplies the scene and the fighters, and StoneThrower launches stones directly where a test
 * needs a chosen path. The tests step the simulation with Frames, Seconds and RunUntil, and read
 * the stone's flags between steps. Kinematic means held, and non-kinematic means thrown.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game;

public sealed class StoneTests
{
    [Fact]
    public void A_stone_rises_from_below_the_placement_with_its_shape_off_then_is_held_there()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var placement = d.Player.StonePlacement!;
        var stone = d.Player.TryCreateBigStone()!;

        // The stone starts its offset below the placement. The last argument compares to three
        // decimals, which leaves room for float error.
        Assert.Equal(placement.Position.Y - stone.Offset, stone.Transform.Position.Y, 3);
        Assert.False(stone.Shape!.Enabled);
        Assert.True(stone.Body!.IsKinematic);

        var heights = new List<float>();
        Assert.True(d.RunUntil(
            () =>
            {
                // The condition runs once per check, so it doubles as a sampler that records the
                // height on the way up.
                heights.Add(stone.Transform.Position.Y);
                return stone.Appeared;
            },
            stone.AppearTime + 0.1));
        // A list equal to its sorted copy never went down, so the rise has no dip or bounce.
        Assert.Equal(heights.OrderBy(h => h), heights);
        Assert.True(stone.Shape.Enabled);
        // A risen stone collides but is still kinematic, so it stays at the placement until it is
        // pushed.
        Assert.True(stone.Body.IsKinematic);
        Assert.Equal(placement.Position, stone.Transform.Position);
    }

    [Fact]
    public void The_appear_routine_rises_the_stone_and_its_reused_wait_ends_when_it_is_up_or_released()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var placement = d.Player.StonePlacement!;
        var stone = d.Player.TryCreateBigStone()!;
        d.Frames(2);

        // Calling the routine already resets the stone to its low position, before the first step
        // is taken. The next two checks depend on that.
        var wait = stone.AppearRoutine(placement);
        Assert.False(stone.Appeared);
        Assert.Equal(placement.Position.Y - stone.Offset, stone.Transform.Position.Y, 3);
        var routine = stone.StartRoutine(wait);
        Assert.True(routine.IsRunning);
        Assert.True(d.RunUntil(() => !routine.IsRunning, stone.AppearTime + 0.1));
        Assert.True(stone.Appeared);
        Assert.True(stone.Shape!.Enabled);
        Assert.Equal(placement.Position, stone.Transform.Position);

        // The next summon's wait is the same object: a release ends it before the rise does.
        var again = stone.AppearRoutine(placement);
        // The wait object is shared between summons, so a wait kept from an earlier summon must
        // not be stepped alongside a new one.
        Assert.Same(wait, again);
        // The rise has only just begun, so the wait goes on. After the release the same call
        // returns false, which keeps a waiting routine from hanging on a stone that is gone.
        Assert.True(again.MoveNext());
        stone.Release();
        Assert.False(again.MoveNext());
    }

    [Fact]
    public void A_push_before_the_stone_has_risen_takes_it_out_of_play_instead_of_throwing()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var stone = d.Player.TryCreateBigStone()!;
        // Three frames are too few for the rise to finish, so the push meets a stone that has not
        // appeared.
        d.Frames(3);

        stone.Push();
        // The stone is still kinematic after the push, so it was never thrown. It leaves play
        // within the next frame.
        Assert.True(stone.Body!.IsKinematic);
        d.Frames(1);
        Assert.False(stone.InUse);
        Assert.False(stone.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void PushStone_waits_for_the_rise_then_throws_along_the_fighters_facing()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var routine = d.Engine.Routines.Start(d.Player.PushStone());
        // Starting the routine runs its first step immediately, so the fighter already has a stone
        // here.
        var stone = d.Player.Stone!;

        Assert.True(d.RunUntil(() => !routine.IsRunning, 2.0));
        Assert.True(stone.Appeared);
        Assert.False(stone.Body!.IsKinematic);
        // The fighter lets go of the stone on throwing it, which frees the slot for the next
        // summon.
        Assert.Null(d.Player.Stone);
        d.Frames(2);
        var v = stone.Body.Velocity;
        // The player faces along positive Z, so the speed must lie there with almost no sideways
        // part.
        Assert.True(v.Z > 10f && MathF.Abs(v.X) < 0.5f, $"velocity {v}");
    }

    [Fact]
    public void Releasing_a_rising_stone_ends_a_waiting_push_without_a_throw()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var routine = d.Engine.Routines.Start(d.Player.PushStone());
        var stone = d.Player.Stone!;
        d.Frames(5);

        d.Player.ClearStone();
        d.Frames(1);

        // The push that was waiting for the rise must end too. Otherwise it would go on waiting
        // for a stone that is no longer in use.
        Assert.True(routine.Finished);
        Assert.False(stone.InUse);
        Assert.False(stone.SceneObject.ActiveInHierarchy);
        Assert.Null(d.Player.Stone);
    }

    [Fact]
    public void A_held_stone_grows_at_three_units_a_second_and_is_bonus_from_a_tenth_below_full_size()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var stone = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => stone.Appeared, 1.0));
        var view = stone.View!;
        var max = stone.MaxScale;
        var last = view.LocalScale;
        var sawBonus = false;
        for (var i = 0; i < 90; i++)
        {
            d.Frames(1);
            var scale = view.LocalScale;
            // At three units a second, one frame may add at most 3 times the frame time; the extra
            // 0.0001 allows for rounding.
            Assert.True(Vector3.Distance(scale, last) <= (3f * DuelFixture.FrameTime) + 1e-4f, $"grew {Vector3.Distance(scale, last)} in a frame");
            // The bonus begins 0.1 below the full scale: with a full size of 2 it would start at
            // 1.9. It is compared in every frame, so a flag that comes early or late fails.
            Assert.Equal(scale.X >= max.X - 0.1f, stone.IsBonusDamage);
            Assert.False(sawBonus && !stone.IsBonusDamage, "bonus lost again");
            // Remembers that the bonus was seen, so the check above can catch it being lost in a
            // later frame.
            sawBonus |= stone.IsBonusDamage;
            last = scale;
        }

        // The scale must equal the maximum exactly, so growth has to stop at the limit and not
        // overshoot it.
        Assert.Equal(max, view.LocalScale);
        Assert.True(stone.IsBonusDamage);
    }

    /// <summary>
    /// A full-size stone survives and a smaller one breaks, each judged by its own size. In the
    /// mixed row only the full one is left.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, true)]
    public void Clashing_stones_break_unless_they_are_full_size(bool firstFull, bool secondFull, bool firstSurvives, bool secondSurvives)
    {
        using var d = new DuelFixture();
        d.Frames(2);
        // The stones start 3 units apart and close at 6 + 6 = 12 units a second, so they meet
        // within a quarter of a second, well inside the limit of one second.
        var a = StoneThrower.Launch(d.Engine, new Vector3(4f, 3f, -1.5f), new Vector3(0, 0, 6f), firstFull);
        var b = StoneThrower.Launch(d.Engine, new Vector3(4f, 3f, 1.5f), new Vector3(0, 0, -6f), secondFull);
        // Without gravity both stay at the same height and meet head on instead of dropping to the
        // floor first.
        a.Body!.UseGravity = false;
        b.Body!.UseGravity = false;
        var contacts = a.SceneObject.AddComponent<ContactCounter>();

        // The first stone may be destroyed by the contact itself, and its counter with it, so its
        // destruction also ends the wait.
        Assert.True(d.RunUntil(() => contacts.EntersWith(b.SceneObject) > 0 || a.SceneObject.IsDestroyed, 1.0));
        d.Frames(2);

        Assert.Equal(firstSurvives, !a.SceneObject.IsDestroyed);
        Assert.Equal(secondSurvives, !b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_contact_turns_gravity_on_and_leaves_a_hit_effect_at_the_contact()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var stone = StoneThrower.Launch(d.Engine, new Vector3(-4f, 2f, 0f), new Vector3(0, -8f, 0), fullSize: false);
        var effectsBefore = d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>().Count;

        // A launched stone flies without gravity until it touches something, so gravity coming on
        // marks the first contact.
        Assert.True(d.RunUntil(() => stone.Body!.UseGravity, 1.0));

        var effects = d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>();
        Assert.Equal(effectsBefore + 1, effects.Count);
        // The stone falls straight down, so the effect must lie close to floor height.
        Assert.InRange(effects[^1].Transform.Position.Y, -0.1f, 0.2f);
        Assert.True(effects[^1].IsAlive);
        // The wait outlasts the effect, which should have played out by then.
        d.Seconds(2.1);

        // Taken back for the next hit rather than destroyed.
        Assert.False(effects[^1].SceneObject.ActiveInHierarchy);
        Assert.False(effects[^1].SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_played_out_hit_effect_is_reused_by_the_next_hit()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var first = StoneThrower.Launch(d.Engine, new Vector3(-4f, 2f, 0f), new Vector3(0, -8f, 0), fullSize: false);
        Assert.True(d.RunUntil(() => first.Body!.UseGravity, 1.0));
        d.Seconds(2.1);
        // The played-out effect is inactive now, so inactive ones are counted too. Without them,
        // reuse would look like a new effect.
        var effectsBefore = d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>(includeInactive: true).Count;

        var second = StoneThrower.Launch(d.Engine, new Vector3(4f, 2f, 0f), new Vector3(0, -8f, 0), fullSize: false);
        Assert.True(d.RunUntil(() => second.Body!.UseGravity, 1.0));

        var effects = d.Engine.Scenes.ActiveScene.FindAll<ParticleEmitter>(includeInactive: true);
        Assert.Equal(effectsBefore, effects.Count);
        var playing = effects.Where(e => e.SceneObject.ActiveInHierarchy && e.IsAlive && e.SceneObject.Name == "Shards").ToList();
        var effect = Assert.Single(playing);
        // The first hit was near X = -4 and the second is near 4. An effect found between 3 and 5
        // was therefore moved to the new contact and not left at the old one.
        Assert.InRange(effect.Transform.Position.X, 3f, 5f);
    }

    [Fact]
    public void A_stone_thrown_from_a_held_position_is_gone_a_second_later()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var stone = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => stone.Appeared, 1.0));
        stone.Push();
        // The two waits bracket the one-second life: at 0.9 seconds the stone is still in play,
        // and at 1.1 seconds it must be gone.
        d.Seconds(0.9);
        Assert.True(stone.InUse);
        Assert.True(stone.SceneObject.ActiveInHierarchy);
        d.Seconds(0.2);
        Assert.False(stone.InUse);
        Assert.False(stone.SceneObject.ActiveInHierarchy);
    }
}
