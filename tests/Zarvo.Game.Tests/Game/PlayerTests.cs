using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Input;
using Zarvo.Platform.Input.Gestures;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.Game;

public sealed class PlayerTests
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.2f, 1)] // sideways drift as large as the downward travel still counts as vertical
    public void A_swipe_down_throws_a_stone_that_costs_the_opponent_one_hit_point(float drift, int cost)
    {
        using var d = new DuelFixture();
        d.StartFight();

        d.Swipe(Middle, Middle + new Vector2(drift, -0.2f));

        Assert.True(d.RunUntil(() => d.Bot.Hp < 10, 2.5));
        d.Seconds(1);
        Assert.Equal(10 - cost, d.Bot.Hp);
        Assert.Equal(10, d.Player.Hp);
#if DEBUG
        Assert.True(d.Test.Capture.Contains(LogLevel.Debug, "y 0.2"));
#else
        Assert.DoesNotContain(d.Test.Capture.Entries, e => e.Message.StartsWith("y ", StringComparison.Ordinal));
#endif
    }

    [Fact]
    public void A_swipe_down_with_a_full_size_stone_held_costs_two()
    {
        using var d = new DuelFixture();
        d.StartFight();
        var stone = d.Player.TryCreateBigStone()!;
        Assert.True(d.RunUntil(() => stone.IsBonusDamage, 2.0));

        d.Swipe(Middle, Middle + new Vector2(0f, -0.25f));

        Assert.True(d.RunUntil(() => d.Bot.Hp < 10, 1.5));
        d.Seconds(1);
        Assert.Equal(8, d.Bot.Hp);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 1)]
    [InlineData(-0.3f, 0.1f, -1)]
    [InlineData(0.25f, -0.2f, 1)]
    [InlineData(-0.2f, -0.15f, -1)]
    public void A_sideways_swipe_dodges_that_way(float dx, float dy, int side)
    {
        using var d = new DuelFixture();
        d.StartFight();
        var start = d.Player.Transform.Position;

        d.Swipe(Middle, Middle + new Vector2(dx, dy));
        d.Seconds(1.2);

        var moved = d.Player.Transform.Position - start;
        Assert.True(moved.X * side > 1.5f, $"moved {moved}");
        Assert.Null(d.Player.Stone);
        Assert.Null(d.Player.BlockStone);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 9)]
    public void A_swipe_up_raises_a_block_that_stops_the_opponents_stone(bool block, int expectedHp)
    {
        using var d = new DuelFixture();
        d.StartFight();
        if (block)
        {
            d.Swipe(Middle, Middle + new Vector2(0.02f, 0.25f));
            d.Seconds(0.3);
            Assert.NotNull(d.Player.BlockStone);
        }

        var throwing = d.Engine.Routines.Start(d.Bot.PushStone());
        Assert.True(d.RunUntil(() => !throwing.IsRunning, 2.0));
        d.Seconds(1.5);

        Assert.Equal(expectedHp, d.Player.Hp);
    }

    [Fact]
    public void A_press_that_began_on_a_button_neither_summons_nor_throws()
    {
        using var d = new DuelFixture();
        d.Engine.Services.Replace<IPointerOverUi>(new EverywhereUi());
        d.StartFight();

        d.Press(Middle);
        d.Seconds(1.0);
        d.Release();
        d.Swipe(Middle, Middle + new Vector2(0f, -0.2f));
        d.Seconds(1.5);

        Assert.Null(d.Player.Stone);
        Assert.Equal(10, d.Bot.Hp);
    }

    private sealed class EverywhereUi : IPointerOverUi
    {
        public bool IsOverUi(Vector2 topLeftPixels) => true;
    }

    [Fact]
    public void A_steady_hold_summons_and_the_release_throws()
    {
        using var d = new DuelFixture();
        d.StartFight();

        d.Press(Middle);
        d.Seconds(0.1);
        Assert.Null(d.Player.Stone);
        Assert.True(d.RunUntil(() => d.Player.Stone != null, 0.3));
        var stone = d.Player.Stone!;

        d.Seconds(1.2); // risen and grown while held
        Assert.Same(stone, d.Player.Stone);
        Assert.True(stone.Body!.IsKinematic);

        d.Release();
        Assert.True(d.RunUntil(() => !stone.Body.IsKinematic, 0.2));
        Assert.True(d.RunUntil(() => d.Bot.Hp < 10, 1.5));
        d.Seconds(1);
        Assert.Equal(8, d.Bot.Hp);
#if DEBUG
        Assert.True(d.Test.Capture.Contains(LogLevel.Debug, "down"));
        Assert.True(d.Test.Capture.Contains(LogLevel.Debug, "up"));
        Assert.Contains(d.Test.Capture.Messages(LogLevel.Debug), m => m.Contains("  ", StringComparison.Ordinal));
#else
        // A release build writes no input traces at all: holding a finger must not grow the log.
        Assert.DoesNotContain(d.Test.Capture.Entries, e => e.Level == LogLevel.Debug || e.Message is "down" or "up" || e.Message.Contains("  ", StringComparison.Ordinal));
#endif
    }

    [Fact]
    public void A_tap_summons_one_stone_and_throws_it_once_it_has_risen()
    {
        using var d = new DuelFixture();
        d.StartFight();

        d.Press(Middle);
        d.Frames(3);
        d.Release();
        Assert.True(d.RunUntil(() => d.Player.Stone != null, 0.2));
        var stone = d.Player.Stone!;
        Assert.True(d.RunUntil(() => !stone.Body!.IsKinematic, 1.5));
        Assert.True(stone.Appeared);

        Assert.True(d.RunUntil(() => d.Bot.Hp < 10, 1.5));
        d.Seconds(1.5);
        Assert.Equal(9, d.Bot.Hp);
        Assert.Empty(d.Engine.Scenes.ActiveScene.FindAll<Stone>());
    }

    [Fact]
    public void Disabling_the_player_while_a_stone_is_held_releases_it()
    {
        using var d = new DuelFixture();
        d.StartFight();
        d.Press(Middle);
        Assert.True(d.RunUntil(() => d.Player.Stone != null, 0.5));
        var stone = d.Player.Stone!;

        d.Level.Player.Enabled = false;
        d.Frames(1);

        Assert.Null(d.Player.Stone);
        Assert.False(stone.InUse);
        Assert.False(stone.SceneObject.ActiveInHierarchy);
        d.Release();
        d.Seconds(1.5);
        Assert.Empty(d.Engine.Scenes.ActiveScene.FindAll<Stone>());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void The_players_own_stone_never_hits_it_even_when_it_dodges_after_the_throw(float dodge)
    {
        using var d = new DuelFixture();
        d.StartFight();
        d.Swipe(Middle, Middle + new Vector2(0f, -0.2f));
        Assert.True(d.RunUntil(() => d.Engine.Scenes.ActiveScene.FindAll<Stone>().Any(s => !s.Body!.IsKinematic), 1.5));
        if (dodge != 0f)
        {
            d.Frames(1);
            d.Swipe(Middle, Middle + new Vector2(dodge, 0f));
        }

        d.Seconds(2);
        Assert.Equal(10, d.Player.Hp);
        Assert.Equal(9, d.Bot.Hp);
    }

    [Fact]
    public void The_player_faces_the_opponent_every_frame()
    {
        using var d = new DuelFixture();
        d.StartFight();
        d.Bot.Body!.Position = new Vector3(6f, 0f, 2f);
        d.Frames(2);
        var toBot = Vector3.Normalize(d.Bot.Transform.Position - d.Player.Transform.Position);
        Assert.True(Vector3.Dot(d.Player.Transform.Forward, toBot) > 0.999f);
    }

    [Fact]
    public void Holding_A_summons_a_stone_every_frame_in_development_builds_only()
    {
        using var d = new DuelFixture();
        d.StartFight();

        d.Input.KeyDownAt(d.Frame + 1, Key.A);
        d.Frames(2);
        var stone = d.Player.Stone;
        d.Frames(30);

        if (DeveloperKeys.Enabled)
        {
            Assert.NotNull(stone);
            Assert.Same(stone, d.Player.Stone);
            Assert.True(d.Player.View!.IsSummon);
        }
        else
        {
            Assert.Null(d.Player.Stone);
        }

        d.Input.KeyUpAt(d.Frame + 1, Key.A);
        d.Player.ClearStone();
        d.Frames(2);
        Assert.Null(d.Player.Stone);
    }
}
