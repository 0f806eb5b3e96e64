/*
 * Queues key events for coming frames, runs the duel on and judges the keys by their effect: a
 * stone in hand, distance moved, hit points lost. Each test starts the fight first and queues
 * events relative to the fixture's current frame, before running the frames that consume them.
 */
using Zarvo.Game.Content;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Input;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game;

/// <summary>The fight played from the keyboard: the same moves as the finger's, and none while a card covers the screen.</summary>
public sealed class KeyboardPlayerTests
{
    [Fact]
    public void Holding_space_summons_and_letting_go_throws_for_two()
    {
        using var d = new DuelFixture();
        d.StartFight();

        d.Input.KeyDownAt(d.Frame + 1, KeyboardControls.Summon);
        // A tenth of a second is still too short for a stone, and one must be there within the
        // next 0.3 s.
        d.Seconds(0.1);
        Assert.Null(d.Player.Stone);
        Assert.True(d.RunUntil(() => d.Player.Stone != null, 0.3));
        var stone = d.Player.Stone!;
        Assert.True(d.RunUntil(() => stone.IsBonusDamage, 2.0));

        d.Input.KeyUpAt(d.Frame + 1, KeyboardControls.Summon);
        Assert.True(d.RunUntil(() => d.Bot.Hp < 10, 2.0));
        // The extra second gives any further hit time to land, so 8 shows one throw costing two.
        d.Seconds(1);
        Assert.Equal(8, d.Bot.Hp);
    }

    public enum Move
    {
        DodgeLeft,
        DodgeRight,
        Block,
        Throw,
    }

    [Theory]
    [InlineData(Move.DodgeLeft, KeyboardControls.DodgeLeft)]
    [InlineData(Move.DodgeRight, KeyboardControls.DodgeRight)]
    [InlineData(Move.Block, KeyboardControls.Block)]
    [InlineData(Move.Throw, KeyboardControls.Throw)]
    public void A_tapped_key_makes_its_move_and_nothing_else(Move move, Key key)
    {
        using var d = new DuelFixture();
        d.StartFight();
        var start = d.Player.Transform.Position;

        // Down and up within one frame: the quickest tap a keyboard sends.
        d.Input.KeyDownAt(d.Frame + 1, key).KeyUpAt(d.Frame + 1, key);
        // A throw gets longer because its stone must reach the opponent before the hit points are
        // read.
        d.Seconds(move == Move.Throw ? 2.5 : 1.2);

        var moved = d.Player.Transform.Position.X - start.X;
        Assert.True(move switch
        {
            Move.DodgeLeft => moved < -1.5f,
            Move.DodgeRight => moved > 1.5f,
            _ => Math.Abs(moved) < 0.1f,
        }, $"{move}: moved {moved}");
        // Both checks run for all four moves, so a dodge that raised a block or a block that threw
        // a stone fails too.
        Assert.Equal(move == Move.Block, d.Player.BlockStone != null);
        Assert.Equal(move == Move.Throw ? 9 : 10, d.Bot.Hp);
    }

    [Fact]
    public void Keys_do_nothing_while_a_backdrop_covers_the_screen()
    {
        using var d = new DuelFixture();
        var cover = DuelHud.MakeCanvas(d.Engine.Scenes.ActiveScene.CreateObject("Card"), 500);
        var backdrop = RectTransform.CreateChild(cover, "Backdrop");
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent<Image>().Color = Color.FromHex("#000000AA");
        d.StartFight();
        // Confirms the premise first; an uncovered screen would otherwise surface later as an
        // unexplained stone or sidestep.
        Assert.True(d.Engine.Services.Get<UiSystem>().IsScreenCovered);
        var start = d.Player.Transform.Position;

        // Summon stays down across the dodge and block taps and is let go about a second later, so
        // press and release both happen under the card.
        d.Input.KeyDownAt(d.Frame + 1, KeyboardControls.Summon);
        d.Input.KeyDownAt(d.Frame + 2, KeyboardControls.DodgeLeft).KeyUpAt(d.Frame + 3, KeyboardControls.DodgeLeft);
        d.Input.KeyDownAt(d.Frame + 4, KeyboardControls.Block).KeyUpAt(d.Frame + 5, KeyboardControls.Block);
        d.Seconds(1.0);
        d.Input.KeyUpAt(d.Frame + 1, KeyboardControls.Summon);
        d.Seconds(2.0);

        Assert.Null(d.Player.Stone);
        Assert.Null(d.Player.BlockStone);
        Assert.Equal(10, d.Bot.Hp);
        Assert.True(Math.Abs(d.Player.Transform.Position.X - start.X) < 0.1f);

        // Taken away, the keys play again.
        cover.SetActive(false);
        d.Frames(1);
        Assert.False(d.Engine.Services.Get<UiSystem>().IsScreenCovered);
        // The same key the fight ignored under the card now raises a block, which ties the earlier
        // silence to the cover.
        d.Input.KeyDownAt(d.Frame + 1, KeyboardControls.Block).KeyUpAt(d.Frame + 1, KeyboardControls.Block);
        d.Seconds(0.3);
        Assert.NotNull(d.Player.BlockStone);
    }
}
