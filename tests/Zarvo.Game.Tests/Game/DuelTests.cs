/*
 * Plays a whole fight with no human in it and checks that it ends with damage on both sides.
 * RunUntil steps the fixture and calls ScriptedPlayer.Act from its end condition, so the player
 * decides on the state of that moment. Act reads the stones and blocks in the scene and answers
 * only through Swipe, the same input path a finger takes.
 */
using System.Numerics;
using Zarvo.Game;
using Zarvo.Game.Tests.Support;

namespace Zarvo.Game.Tests.Game;

public sealed class DuelTests
{
    private const double MaxFightSeconds = 150;

    [Fact]
    public void A_duel_between_the_opponent_and_a_scripted_player_ends_with_a_fighter_down()
    {
        using var d = new DuelFixture(botWorking: true);
        var player = new ScriptedPlayer(d);
        d.StartFight();

        var ended = d.RunUntil(
            () =>
            {
                player.Act();
                return d.Level.IsOver;
            },
            MaxFightSeconds);

        Assert.True(ended, $"still fighting: player {d.Player.Hp}, opponent {d.Bot.Hp}");
        Assert.True(d.Player.Hp < 10 && d.Bot.Hp < 10, $"one-sided: player {d.Player.Hp}, opponent {d.Bot.Hp}");
        Assert.True(player.Swipes > 10);
    }

    /// <summary>
    /// Plays by swipes only: throws when the opponent holds neither a stone nor a block that would stop the
    /// throw, and raises a block against every second stone the opponent sends.
    /// </summary>
    private sealed class ScriptedPlayer
    {
        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private readonly DuelFixture m_d;
        private readonly HashSet<Stone> m_seen = new();
        private double m_nextSwipe;

        public ScriptedPlayer(DuelFixture d) => m_d = d;

        public int Swipes { get; private set; }

        public void Act()
        {
            var d = m_d;
            if (d.Time < m_nextSwipe || d.Player.Stone != null)
            {
                return;
            }

            // A stone counts as incoming when it is not kinematic and moves faster than 5 along
            // the opponent's facing. At speed 6 straight ahead it counts; at 6 but sixty degrees
            // off, its share is 3 and it does not.
            var incoming = d.Engine.Scenes.ActiveScene.FindAll<Stone>().Where(s =>
                !s.Body!.IsKinematic && Vector3.Dot(s.Body.Velocity, d.Bot.Transform.Forward) > 5f).ToList();
            foreach (var s in incoming)
            {
                m_seen.Add(s);
            }

            // The first stone makes the count 1, so no block is raised, and no throw either while
            // it is incoming; the second makes it 2 and is blocked.
            if (incoming.Count > 0 && m_seen.Count % 2 == 0 && d.Player.BlockStone == null)
            {
                Swipe(0.2f);
            }
            else if (incoming.Count == 0 && d.Bot.Stone == null && d.Bot.BlockStone == null)
            {
                Swipe(-0.2f);
            }
        }

        private void Swipe(float dy)
        {
            m_d.Swipe(Middle, Middle + new Vector2(0f, dy));
            Swipes++;
            m_nextSwipe = m_d.Time + 0.4;
        }
    }
}
