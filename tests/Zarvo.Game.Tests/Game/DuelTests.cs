using System.Numerics;
using Zarvo.Game.Tests.Support;

namespace Zarvo.Game.Tests.Game;

public sealed class DuelTests
{
    [Fact]
    public void A_duel_between_the_opponent_and_a_scripted_player_ends_with_a_fighter_down()
    {
        using var d = new DuelFixture(botWorking: true);
        d.StartFight();

        // The scripted player throws every second and a half and raises a block in between.
        var middle = new Vector2(0.5f, 0.5f);
        var round = 0;
        var ended = d.RunUntil(
            () =>
            {
                if (d.Level.IsOver)
                {
                    return true;
                }

                if (d.Frame % 90 == 0)
                {
                    var up = round++ % 3 == 2;
                    d.Swipe(middle, middle + new Vector2(0f, up ? 0.2f : -0.2f));
                }

                return false;
            },
            maxSeconds: 120);

        Assert.True(ended, $"still fighting: player {d.Player.Hp}, opponent {d.Bot.Hp}");
        Assert.True(d.Player.Hp <= 0 || d.Bot.Hp <= 0);
        Assert.True(d.Player.Hp < 10 && d.Bot.Hp < 10, "both sides landed hits");
    }
}
