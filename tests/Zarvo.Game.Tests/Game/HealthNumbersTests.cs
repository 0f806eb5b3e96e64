/*
 * Changes the opponent's hit points in a fresh duel and reads the badge's label straight after,
 * without running a frame, so the text has to follow within the assignment itself.
 */
using Zarvo.Game;
using Zarvo.Game.Tests.Support;

namespace Zarvo.Game.Tests.Game;

/// <summary>The numbers on the opponent's health bar, as a fight's hits and the level's hit points change them.</summary>
public sealed class HealthNumbersTests
{
    private static HealthNumbers Badge(DuelFixture d) => d.Level.Hud!.GetComponentInChildren<HealthNumbers>()!;

    [Theory]
    [InlineData(7, "7/10")]
    [InlineData(0, "0/10")]
    [InlineData(-3, "0/10")]
    [InlineData(14, "10/10")]
    public void The_badge_shows_the_hit_points_of_the_maximum_and_never_beyond_either_end(int hp, string shown)
    {
        using var d = new DuelFixture();
        var badge = Badge(d);
        Assert.Equal("10/10", badge.Label!.Text);

        d.Bot.Hp = hp;

        Assert.Equal(shown, badge.Label.Text);
    }

    [Fact]
    public void A_value_seen_before_is_shown_with_the_same_text_made_when_the_fight_was_built()
    {
        using var d = new DuelFixture();
        var badge = Badge(d);
        d.Bot.Hp = 6;
        // Holding the reference lets Assert.Same compare identity: an equal "6/10" built anew on
        // the second visit to 6 would fail.
        var six = badge.Label!.Text;
        d.Bot.Hp = 5;
        d.Bot.Hp = 6;

        Assert.Same(six, badge.Label.Text);
    }

    [Fact]
    public void A_new_maximum_makes_the_texts_again_and_a_watch_ended_stops_following()
    {
        using var d = new DuelFixture();
        var badge = Badge(d);

        d.Bot.SetMaxHp(4);
        Assert.Equal("4/4", badge.Label!.Text);
        d.Bot.Hp = 3;
        Assert.Equal("3/4", badge.Label.Text);

        // Watch(null) leaves the last text standing, so the drop to 1 must not turn "3/4" into
        // "1/4".
        badge.Watch(null);
        d.Bot.Hp = 1;
        Assert.Equal("3/4", badge.Label.Text);
    }
}
