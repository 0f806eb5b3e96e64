/*
 * Drives sessions through SessionFixture and compares what the in-game panel and result card show
 * with the state of the level behind them. Outcomes are forced by writing hit points straight to
 * the fighters, then running frames until the level notices. StartLevel needs the menu and returns
 * with a fight running, TapToFight begins a later round once its sub-level is up, and
 * LeaveResultScreen goes back to the menu, so the calls must follow that order.
 */
using Zarvo.Core.Localization;
using Zarvo.Core.UI;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>Whole sessions showing what a fight tells the player: its round, its last seconds, its lesson, its stars.</summary>
public sealed class FightCueSessionTests
{
    [Fact]
    public void A_level_of_rounds_shows_each_round_and_its_stars_are_its_worst_rounds_on_the_result_card()
    {
        using var s = new SessionFixture();
        // The index counts from zero, so 2 is level 3, which is fought in three rounds.
        s.User.Data.CurrentLevelIndex.Value = 2;
        var ui = s.Root.Resolve<UIManager>();
        var rounds = new List<string>();
        s.StartLevel();
        for (var round = 0; round < 3; round++)
        {
            // StartLevel has already tapped into the first round, so only later rounds can have
            // their label checked before the tap.
            if (round > 0)
            {
                s.WaitFor("SubLevelStartState");
                Assert.True(s.RunUntil(() => s.Level?.Fight != null && s.Level.InGamePanel!.RoundText!.SceneObject.ActiveInHierarchy, 5), "no round label before the tap");
                rounds.Add(s.Level!.InGamePanel!.RoundText!.Text);
                s.TapToFight();
            }
            else
            {
                rounds.Add(s.Level!.InGamePanel!.RoundText!.Text);
            }

            // Level looks up the loader's current level at each read, so it is fetched anew each
            // round instead of being kept from StartLevel.
            var level = s.Level!;
            Assert.True(level.InGamePanel!.RoundText!.SceneObject.ActiveInHierarchy);

            // The second round costs the player one hit point (at least half left: two stars); the others are flawless.
            if (round == 1)
            {
                level.Fight!.PlayerFighter.Hp -= 1;
            }

            level.Fight!.BotFighter.Hp = 0;
            Assert.True(s.RunUntil(() => !level.IsFighting, 2));
            Assert.Equal(round == 1 ? 2 : 3, level.Stars);
            s.Host.RunFrames(3);
        }

        Assert.Equal(["Round 1/3", "Round 2/3", "Round 3/3"], rounds);
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 20), "no result card");
        var stars = s.Root.Resolve<Zarvo.GameCore.Main.DataModel>().LastSessionData.GetWidgetArgs<StarsWidgetData>()!;
        Assert.Equal(3, stars.AllStarsCount);
        // The rounds earned 3, 2 and 3 stars. Only the worst gives 2: the last round alone, or the
        // average of about 2.67 rounded, would give 3.
        Assert.Equal(2, stars.ActiveStarsCount);
        // StartLevel waits for the menu state first, so the result screen has to be left before
        // the next level.
        s.LeaveResultScreen();

        // A level of one fight shows no round.
        var single = s.StartLevel();
        Assert.False(single.InGamePanel!.RoundText!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// 10 loses nothing and keeps three stars; 7 and 3 lie on either side of half of 10 and give
    /// two and one.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(7, 2)]
    [InlineData(3, 1)]
    public void A_single_fight_won_with_hit_points_lost_shows_the_stars_its_level_gives(int hpLeft, int stars)
    {
        using var s = new SessionFixture();
        var ui = s.Root.Resolve<UIManager>();
        var level = s.StartLevel();
        // The player's hit points are set before the bot's reach zero, with no frame run between,
        // so the win is judged with hpLeft.
        level.Fight!.PlayerFighter.Hp = hpLeft;
        level.Fight.BotFighter.Hp = 0;
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 20), "no result card");
        var data = s.Root.Resolve<Zarvo.GameCore.Main.DataModel>().LastSessionData.GetWidgetArgs<StarsWidgetData>()!;
        Assert.Equal(stars, data.ActiveStarsCount);

        // The card lights as many stars.
        var widget = ui.TryGetPanel<Zarvo.ResultScreen.Panels.ResultPanel>(UIPanels.ResultPanel)!.SceneObject.GetComponentInChildren<StarsWidget>(includeInactive: true)!;
        s.Host.RunFrames(120);
        // The search also returns hidden star elements, so a star counts as lit only when its
        // object is active in the hierarchy and the element itself is active.
        var lit = widget.SceneObject.GetComponentsInChildren<UIStarElement>(includeInactive: true).Count(e => e.SceneObject.ActiveInHierarchy && e.IsActive);
        Assert.Equal(stars, lit);
    }

    [Fact]
    public void A_fight_nobody_finishes_counts_down_its_last_seconds_on_screen_before_it_ends_as_a_loss()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        var time = level.InGamePanel!.TimeText!;
        var plate = level.InGamePanel.TimeBlock!;

        // Hit points enough that nothing but the time limit ends the fight; the player never throws.
        level.Fight!.PlayerFighter.SetMaxHp(1000);
        level.Fight.BotFighter.SetMaxHp(1000);
        // Stops one second short of the warning period, where the plate must still be hidden.
        Assert.True(s.RunUntil(() => level.FightSeconds >= Level.MaxFightSeconds - InGamePanel.TimeWarningSeconds - 1, Level.MaxFightSeconds));
        Assert.False(plate.ActiveInHierarchy, "the countdown shows too early");

        // With at most 14.5 s left the label reads 15, so the remaining time is rounded up; in the
        // same way 0.5 s left reads 1 below.
        Assert.True(s.RunUntil(() => level.FightSeconds >= Level.MaxFightSeconds - 14.5f, 10));
        Assert.True(plate.ActiveInHierarchy && time.SceneObject.ActiveInHierarchy);
        Assert.Equal("Time left: 15 s", time.Text);
        Assert.True(s.RunUntil(() => level.FightSeconds >= Level.MaxFightSeconds - 0.5f, 20));
        Assert.Equal("Time left: 1 s", time.Text);

        Assert.True(s.RunUntil(() => !level.IsFighting, 2));
        // Tells an end by the time limit from one by hit points, which would also stop the fight.
        Assert.True(level.EndedByCap);
        // The list is in the order the panels were passed. A loss puts the lose or restart panel
        // first, while a win would start with "result".
        Assert.Contains(s.LeaveResultScreen()[0], new[] { "lose", "restart" });
    }

    [Fact]
    public void The_level_lessons_show_once_in_a_profile_and_a_restart_remembers_them()
    {
        // A folder passed in is not owned by the fixture, so it outlives the first session and the
        // second reads the same preferences. The test must therefore delete it itself, in the
        // finally block.
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-lessons-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This block disposes the first session, and its preferences with it, before the
            // second opens the same file.
            using (var first = new SessionFixture(folder))
            {
                var level = first.StartLevel();
                var panel = level.InGamePanel!;
                Assert.Equal("duel_controls_hint", level.Lesson);
                Assert.True(panel.Lesson!.ActiveInHierarchy);
                // Lesson holds a localization key, while the panel shows the text looked up for
                // it.
                Assert.Equal(first.Root.Resolve<ILocalization>().Get("duel_controls_hint"), panel.LessonText!.Text);

                // It stays up while the fight begins, then goes.
                first.Host.RunFrames(60);
                Assert.True(panel.Lesson.ActiveInHierarchy);
                Assert.True(first.RunUntil(() => !panel.Lesson.ActiveInHierarchy, Level.LessonSeconds + 1));
                Assert.True(level.IsFighting);
            }

            using (var second = new SessionFixture(folder))
            {
                // Still level 1 (the first run quit mid-fight), without its lesson now.
                var level = second.StartLevel();
                // Being on the same level as before shows that the lesson is missing because it
                // was remembered, not because the level has none.
                Assert.Equal("LEVEL1", level.InGamePanel!.LevelNumberText!.Text);
                Assert.Null(level.Lesson);
                Assert.False(level.InGamePanel.Lesson!.ActiveInHierarchy);
                level.Fight!.BotFighter.Hp = 0;
                second.LeaveResultScreen();

                // Level 3's lesson is another one, shown with its first round only.
                second.User.Data.CurrentLevelIndex.Value = 2;
                level = second.StartLevel();
                Assert.Equal("level_lesson_rounds", level.Lesson);
                Assert.True(level.InGamePanel!.Lesson!.ActiveInHierarchy);
                level.Fight!.BotFighter.Hp = 0;
                second.WaitFor("SubLevelStartState");
                // The second round is fetched afresh, as its lesson must be null although the
                // level's first round had one.
                level = second.TapToFight();
                Assert.Null(level.Lesson);
                Assert.False(level.InGamePanel!.Lesson!.ActiveInHierarchy);
                // The record is one comma-separated string in the order shown. The first key comes
                // from the earlier session, so the second added to the stored value rather than
                // replacing it. PrefsOnDisk saves before it reads the file.
                Assert.Equal("duel_controls_hint,level_lesson_rounds", second.PrefsOnDisk()[Level.LessonsShownKey]!.ToString());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
