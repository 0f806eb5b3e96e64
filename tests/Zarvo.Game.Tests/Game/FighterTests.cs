/*
 * Pins down the rules of a single fighter: hit points and their label, the choice between
 * summoning and blocking, dodging, the arena's edge and the cost of being hit. Each test builds
 * its own DuelFixture, acts on d.Player directly or sends a stone at it with StoneThrower, then
 * steps frames before reading the result. The stepping matters, because label, event and trigger
 * change at once, while animation states, movement and contacts need frames to run.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Animation;

namespace Zarvo.Game.Tests.Game;

public sealed class FighterTests
{
    private static Animator AnimatorOf(Fighter f) => f.GetComponent<Animator>()!;

    [Fact]
    public void A_new_fighter_shows_its_authored_hit_points()
    {
        using var d = new DuelFixture();
        Assert.Equal("Hp 10 .", d.Player.InfoText!.Text);
        Assert.Equal(10, d.Player.Hp);
        Assert.Equal(10, d.Player.MaxHp);
    }

    /// <summary>
    /// The row with 12 lies above the authored maximum of 10 and is stored as it is: the setter
    /// caps neither end.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(12, false)]
    public void Setting_hp_updates_the_label_raises_HpChanged_and_plays_the_hit(int hp, bool hitAnimation)
    {
        using var d = new DuelFixture();
        d.Player.View!.SetHitAnimation(hitAnimation);
        d.Frames(30); // the creation-time hit has played out
        var seen = new List<(Fighter, int)>();
        d.Player.HpChanged += (f, v) => seen.Add((f, v));

        d.Player.Hp = hp;

        // No frame has run since the assignment, so the event is raised inside the setter, once,
        // with the stored value rather than the one on the label.
        Assert.Equal(new[] { (d.Player, hp) }, seen);
        // The stored value may go below zero; the label stops at zero.
        Assert.Equal(hp, d.Player.Hp);
        Assert.Equal($"Hp {Math.Max(0, hp)} .", d.Player.InfoText!.Text);
        // The trigger is set at once, but the animator enters the state only when a frame runs,
        // hence the second check after a step.
        Assert.Equal(hitAnimation, AnimatorOf(d.Player).IsTriggerSet("Hit"));
        d.Frames(1);
        Assert.Equal(hitAnimation ? "Hit" : "Idle", AnimatorOf(d.Player).CurrentStateName());
    }

    [Fact]
    public void Summoning_while_a_stone_exists_keeps_it_and_releases_the_block()
    {
        using var d = new DuelFixture();
        d.Player.CreateBlock();
        var block = d.Player.BlockStone!;
        d.Frames(5);

        var stone = d.Player.TryCreateBigStone();
        Assert.NotNull(stone);
        Assert.True(block.Released);
        Assert.Null(d.Player.BlockStone);

        // Cleared by hand so that the next call has something to restore: it returns null because
        // a stone exists, yet still puts the view back to summoning.
        d.Player.View!.IsSummon = false;
        Assert.Null(d.Player.TryCreateBigStone());
        Assert.Same(stone, d.Player.Stone);
        Assert.True(d.Player.View.IsSummon);
        Assert.False(d.Player.View.IsBlock);
    }

    [Fact]
    public void Raising_a_block_while_summoning_releases_the_stone()
    {
        using var d = new DuelFixture();
        var stone = d.Player.TryCreateBigStone()!;
        d.Frames(10);

        d.Player.CreateBlock();

        Assert.Null(d.Player.Stone);
        Assert.NotNull(d.Player.BlockStone);
        Assert.False(d.Player.View!.IsSummon);
        Assert.True(d.Player.View.IsBlock);
        // The fighter lets go of the stone at once; that it is out of use and hidden is checked a
        // frame later.
        d.Frames(1);
        Assert.False(stone.InUse);
        Assert.False(stone.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Only the sign of power counts: -0.01 and -5 must land in the same range, and zero goes to
    /// the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(-0.01f, -1)]
    [InlineData(-5f, -1)]
    public void A_dodge_turns_fifty_degrees_from_the_facing_toward_the_sign_of_power(float power, int side)
    {
        using var d = new DuelFixture();
        d.Frames(10);
        var start = d.Player.Transform.Position;

        d.Player.PushPlayer(power);
        Assert.True(AnimatorOf(d.Player).IsTriggerSet(side > 0 ? "PushRight" : "PushLeft"));
        d.Frames(2);

        var v = d.Player.Body!.Velocity;
        // Measured from the z axis toward x, so right is positive; multiplying by side folds both
        // directions into one range around 50.
        var angle = MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        Assert.InRange(angle * side, 45f, 55f);
        Assert.InRange(new Vector2(v.X, v.Z).Length(), 5f, d.Player.PushForce * d.Engine.Time.FixedDeltaTime);

        d.Seconds(1.5);
        var moved = d.Player.Transform.Position - start;
        Assert.True(moved.X * side > 1.5f, $"moved {moved}");
    }

    /// <summary>
    /// The limit is a distance from the centre, not a bound per axis: (-8, 8) has both coordinates
    /// under 10 but lies 11.3 out. (12, 5) is 13 out and is scaled by 10/13 to about (9.23, 3.85).
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 5f)]
    [InlineData(0f, 0f, -10.5f)]
    [InlineData(-8f, 0f, 8f)]
    public void A_fighter_beyond_ten_units_is_brought_back_onto_the_same_ray(float x, float y, float z)
    {
        using var d = new DuelFixture();
        d.Frames(2);
        var outside = new Vector3(x, y, z);
        d.Player.Body!.Position = outside;

        d.Frames(1);

        var p = d.Player.Transform.Position;
        Assert.Equal(Fighter.ArenaRadius, p.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(p), Vector3.Normalize(outside)) > 0.9999f, $"at {p}");
    }

    [Fact]
    public void A_fighter_inside_the_arena_is_left_where_it_is()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        d.Player.Body!.Position = new Vector3(3f, 0f, 4f);
        d.Frames(1);
        Assert.Equal(3f, d.Player.Transform.Position.X, 2);
        Assert.Equal(4f, d.Player.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The last point is no floor: a full-size stone takes 1 down to -1.
    /// </summary>
    [Theory]
    [InlineData(10, false, 9)]
    [InlineData(10, true, 8)]
    [InlineData(1, true, -1)]
    [InlineData(1, false, 0)]
    public void A_stone_costs_one_hit_point_or_two_at_full_size(int hp, bool fullSize, int expected)
    {
        using var d = new DuelFixture();
        d.Player.Hp = hp;
        d.Frames(2);

        StoneThrower.AtChest(d.Engine, d.Player, fullSize);

        Assert.True(d.RunUntil(() => d.Player.Hp != hp, 1.0));
        // Waits on past the first change, so that a second charge for the same stone would show in
        // the total.
        d.Seconds(1);
        Assert.Equal(expected, d.Player.Hp);
    }

    [Fact]
    public void A_stone_touching_a_fighter_twice_costs_once()
    {
        using var d = new DuelFixture();
        var contacts = d.Player.SceneObject.AddComponent<ContactCounter>();
        d.Frames(2);
        var stone = StoneThrower.AtChest(d.Engine, d.Player, fullSize: false);
        Assert.True(d.RunUntil(() => contacts.EntersWith(stone.SceneObject) == 1, 1.0));
        d.Frames(3);

        // Back out and in again: a fresh contact with the same stone.
        var body = stone.Body!;
        // The same stone is sent in again from 2 units away at chest height, with gravity off so
        // that it does not drop below the fighter. The counter reaching 2 proves the second
        // contact happened, so the 9 below cannot come from a miss.
        body.UseGravity = false;
        body.Position = d.Player.Transform.Position + new Vector3(0, 1.2f, 2f);
        body.Velocity = new Vector3(0, 0, -8f);
        Assert.True(d.RunUntil(() => contacts.EntersWith(stone.SceneObject) == 2, 1.0));
        d.Frames(3);

        Assert.Equal(9, d.Player.Hp);
    }

    [Fact]
    public void Any_stone_counts_whoever_summoned_it_and_a_hit_interrupts_summoning()
    {
        using var d = new DuelFixture();
        d.Frames(2);
        d.Player.TryCreateBigStone();
        d.Frames(5);

        // From the side, so it misses the stone rising in front.
        var chest = d.Player.Transform.Position + new Vector3(0, 1.2f, 0);
        StoneThrower.Launch(d.Engine, chest + (d.Player.Transform.Right * 2f), -d.Player.Transform.Right * 8f, fullSize: false);
        Assert.True(d.RunUntil(() => d.Player.Hp == 9, 1.0));

        // The hit takes the player's own rising stone away as well, though a different stone
        // struck.
        Assert.Null(d.Player.Stone);
        Assert.False(d.Player.View!.IsSummon);
    }
}
