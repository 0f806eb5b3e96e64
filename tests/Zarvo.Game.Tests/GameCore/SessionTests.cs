/*
 * Plays whole game sessions through SessionFixture and checks what they leave behind: flow states
 * entered, analytics events, panels, and the user record and preferences on disk. Each test builds
 * a fixture of its own, starts a level from the menu, ends it by scripted taps, by standing still
 * or by setting the opponent's Hp to zero, and then leaves the result screen or asks the hub for
 * another way out. The order matters, because the fight exists only once a level has started, and
 * saved progress is read after the level's end has been handled. Level indexes in the user record
 * count from zero, while the level label and the level_number parameter count from one.
 */
using Modules.Core.Modules.Scripts.Model.GameData;
using Zarvo.GameCore;
using Zarvo.Platform.Signals;
using Xunit.Abstractions;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>Whole sessions through the real boot and content: menu, tap, fight by scripted touches, level end, back to the menu.</summary>
public sealed class SessionTests
{
    private readonly ITestOutputHelper m_output;

    public SessionTests(ITestOutputHelper output)
    {
        m_output = output;
    }

    [Fact]
    public void A_won_level_advances_the_saved_level_and_reports_load_start_and_complete_with_the_default_parameters()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        Assert.Equal("LEVEL1", level.InGamePanel!.LevelNumberText!.Text);
        // Kept as references, so that the end of the test can tell whether the second level reuses
        // these same objects or builds new ones.
        var fighters = (level.Fight!.PlayerFighter, level.Fight.BotFighter);

        // A stream of small stones, one tap every half second, beats the first opponent.
        s.TapUntilOver(0.5, 120);
        Dump(s);
        Assert.False(level.IsFighting);
        Assert.True(s.Root.Resolve<GameDataModel>().IsWin);
        // The list holds what was passed on the way back to the menu: a win goes by "result"
        // alone, a loss by "lose" and then "result".
        Assert.Equal(["result"], s.LeaveResultScreen());

        Assert.Equal(new[] { "game_complete_load", "game_start_level", "game_complete_level" }, GameEvents(s));
        // This indexes the unfiltered event list, so it also relies on no other event being
        // recorded before the level's completion.
        var complete = s.Analytics.Events[2].Parameters;
        Assert.Equal(1, complete["attempts_count"]);
        Assert.Equal(1, complete["level_number"]);
        Assert.Equal("level_01", complete["sublevel_id"]);
        Assert.Equal(0d, complete["coins"]);
        Assert.All(s.Analytics.Events, e => Assert.Equal(Analytics.AnalyticsType.Default, e.Type));

        var user = s.UserOnDisk();
        // The index counts from zero, so 1 is the second level, although the event above reported
        // the completed level as number 1.
        Assert.Equal(1, (int)user["CurrentLevelIndex"]!["Value"]!);
        Assert.Equal(0, (int)user["CurrentSubLevel"]!["Value"]!);
        Assert.Equal(1, (int)user["AttemptsCount"]!);
        Assert.Equal(0, (int)user["AttemptsLevel"]!);

        // The menu now offers the next level, whose content was preloaded at the level end.
        Assert.True(s.Module.LevelLoader!.Loaders["level_02"].IsLoaded.CurrentValue);
        var next = s.StartLevel();
        Assert.Equal("LEVEL2", next.InGamePanel!.LevelNumberText!.Text);
        // The first level gives the player 10 points and this one 7, so a fighter that kept its
        // old values would fail here.
        Assert.Equal(7, next.Fight!.PlayerFighter.Hp);

        // Built on the first level's fighters, dressed for this one.
        Assert.Same(fighters.PlayerFighter, next.Fight.PlayerFighter);
        Assert.Same(fighters.BotFighter, next.Fight.BotFighter);
        Assert.Equal(7, next.Fight.PlayerFighter.MaxHp);
    }

    [Fact]
    public void A_lost_level_keeps_the_level_and_reports_the_failure_then_the_menu_comes_back()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();

        // Standing still, the player is worn down by the opponent's cycle.
        Assert.True(s.RunUntil(() => !level.IsFighting, 150));
        Assert.False(s.Root.Resolve<GameDataModel>().IsWin);
        Assert.Equal(["lose", "result"], s.LeaveResultScreen());

        Assert.Equal(new[] { "game_complete_load", "game_start_level", "game_fail_level" }, GameEvents(s));
        var fail = s.Analytics.Events[2].Parameters;
        Assert.Equal(1, fail["attempts_count"]);
        Assert.Equal(1, fail["level_number"]);
        Assert.Equal("level_01", fail["sublevel_id"]);

        var user = s.UserOnDisk();
        // Still the first level: a loss leaves the index alone, yet the attempt is counted on the
        // next line.
        Assert.Equal(0, (int)user["CurrentLevelIndex"]!["Value"]!);
        Assert.Equal(1, (int)user["AttemptsCount"]!);
    }

    [Fact]
    public void A_restart_after_a_loss_replays_the_level_without_the_menu_and_counts_a_second_attempt()
    {
        using var s = new SessionFixture();

        // The result screen's revive, as a rewarded video ends with its reward.
        var level = s.StartLevel();
        var entered = new List<string>();
        // Subscribed only after the level has started, so the list begins with the states that
        // follow the loss.
        s.Hub.StateEnterSubscribers.Subscribe(state => entered.Add(state.GetType().Name));
        Assert.True(s.RunUntil(() => !level.IsFighting, 150));
        var ui = s.Root.Resolve<Zarvo.Core.UI.UIManager>();
        // The panel comes up some time after the fight ends, so the test waits for it before
        // fetching it and pressing restart.
        Assert.True(s.RunUntil(() => ui.IsShow(Zarvo.Core.UI.UIPanels.LosePanel), 5));
        ui.TryGetPanel<Zarvo.ResultScreen.Panels.LosePanel>(Zarvo.Core.UI.UIPanels.LosePanel)!.RestartLevel();
        s.WaitFor("SubLevelStartState");
        // The exact list proves the point of the test: a MenuState anywhere between the failure
        // and the new start would break the equality.
        Assert.Equal(new[] { "CustomLevelFailState", "CustomLevelStartState", "SubLevelStartState" }, entered);

        // The restart stops at the start state, and it takes a tap there to get the second fight
        // going.
        var again = s.TapToFight();
        Assert.False(ui.IsShow(Zarvo.Core.UI.UIPanels.LosePanel));
        // The first fight was lost, so a full 10 shows that the restart refilled the fighter.
        Assert.Equal(10, again.Fight!.PlayerFighter.Hp);
        // The load event stays single, because a replay starts the level again without loading the
        // game again.
        Assert.Equal(new[] { "game_complete_load", "game_start_level", "game_fail_level", "game_start_level" }, GameEvents(s));
        Assert.Equal(2, s.User.Data.AttemptsCount);
        Assert.Equal(2, (int)s.UserOnDisk()["AttemptsCount"]!);
    }

    /// <summary>
    /// Each row gives how the level ends, the requests made in order, and the state the flow must
    /// land in. In the second row two restarts come before a menu request, so the replay wins; in
    /// the third the menu comes first, so the later restart is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "ToMenu,ToMenu", "MenuState")]
    [InlineData(false, "Restart,Restart,ToMenu", "SubLevelStartState")]
    [InlineData(false, "ToMenu,Restart,ToMenu", "MenuState")]
    public void A_level_end_takes_the_first_way_out_asked_for_once_after_one_interstitial(bool win, string asks, string lands)
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        if (win)
        {
            s.TapUntilOver(0.5, 120);
        }
        else
        {
            Assert.True(s.RunUntil(() => !level.IsFighting, 150));
        }

        // The requests below are meant for the level's end, so its state must be reached first.
        // Subscribing after it also keeps the end state and the session's first MenuState out of
        // the list.
        s.WaitFor(win ? "CustomLevelCompleteState" : "CustomLevelFailState");
        var entered = new List<string>();
        s.Hub.StateEnterSubscribers.Subscribe(state => entered.Add(state.GetType().Name));
        var interstitials = 0;
        s.Ads.EventOnInterstitialAdClosedEvent += () => interstitials++;

        // No frame is run between the requests, so the later ones arrive on top of the first
        // instead of after its transition has played out.
        foreach (var ask in asks.Split(','))
        {
            if (ask == "Restart")
            {
                s.Hub.OnLevelRestart();
            }
            else
            {
                s.Hub.OnReturnToMenu();
            }
        }

        s.WaitFor(lands);
        // The condition is never true, so this runs to its full limit. It gives a second
        // transition or a second interstitial time to appear; without it the counts below could be
        // checked too early.
        s.RunUntil(() => false, 1);

        // The menu after a lost level comes without an interstitial; a replay and the menu after a win each show one.
        Assert.Equal(lands == "MenuState" && !win ? 0 : 1, interstitials);
        Assert.Equal(lands, entered[^1]);
        // The line above checks only where the flow ended. This one checks that the state was
        // entered exactly once, so a repeated request did not trigger it again.
        Assert.Single(entered, lands);
    }

    [Fact]
    public void A_level_of_three_sub_levels_is_won_sub_level_by_sub_level_and_completes_once()
    {
        using var s = new SessionFixture();
        // Index 2 is the third level, the one with three sub levels. It is set before the start,
        // which reads the level to play from the user record.
        s.User.Data.CurrentLevelIndex.Value = 2;
        var flow = s.Module.FlowMachine!;
        var shown = new List<string>();
        s.StartLevel();
        for (var sub = 0; sub < 3; sub++)
        {
            // StartLevel has already tapped the first sub level into its fight; the later ones
            // each wait at the start state for a tap of their own.
            if (sub > 0)
            {
                s.WaitFor("SubLevelStartState");
                s.TapToFight();
            }

            shown.Add(s.Module.LevelLoader!.CurrentLevelId!);
            // The flow's parameter counts the sub levels still to win, so it reads 3, 2, 1 during
            // the fights and 0 after the last, while the user's CurrentSubLevel climbs 0, 1, 2.
            Assert.Equal(3 - sub, flow.GetInteger(GameState.Parameters.SubLevels));
            Assert.Equal(sub, s.User.Data.CurrentSubLevel.Value);
            // Taking the opponent's points away ends the fight as won without playing it out.
            s.Level!.Fight!.BotFighter.Hp = 0;
            Assert.True(s.RunUntil(() => !s.Level!.IsFighting, 2));
            s.Host.RunFrames(3);
        }

        s.LeaveResultScreen();
        Assert.Equal(new[] { "level_03_a", "level_03_b", "level_03_c" }, shown);
        Assert.Equal(0, flow.GetInteger(GameState.Parameters.SubLevels));
        Assert.Equal(new[] { "game_complete_load", "game_start_level", "game_start_level", "game_start_level", "game_complete_level" }, GameEvents(s));
        // Skipping the load event leaves three starts and one completion. The last id appears
        // twice because the completion reports the sub level that was won last.
        Assert.Equal(new[] { "level_03_a", "level_03_b", "level_03_c", "level_03_c" }, s.Analytics.Events.Where(e => e.Name.StartsWith("game_", StringComparison.Ordinal)).Skip(1).Select(e => e.Parameters["sublevel_id"]));
        Assert.Equal(3, s.Analytics.Events[4].Parameters["level_number"]);
        var user = s.UserOnDisk();
        // The index moves from 2 to 3 only once for all three sub levels, and the sub level goes
        // back to zero for the next level.
        Assert.Equal(3, (int)user["CurrentLevelIndex"]!["Value"]!);
        Assert.Equal(0, (int)user["CurrentSubLevel"]!["Value"]!);
    }

    [Fact]
    public void Fifteen_levels_in_a_row_run_into_the_repeat_order_which_agrees_with_preload_analytics_and_start()
    {
        using var s = new SessionFixture();
        var played = new List<string>();
        for (var n = 1; n <= 15; n++)
        {
            var level = s.StartLevel();
            // Only the first sub level of each level is recorded here, which is why the
            // comparisons at the end use SubLevels[0].
            played.Add(s.Module.LevelLoader!.CurrentLevelId!);
            Assert.Equal("LEVEL" + n, level.InGamePanel!.LevelNumberText!.Text);
            // Each pass wins one sub level. The id is taken at the start of the pass, so that a
            // change of id after the win shows that the next sub level has been loaded. The loop
            // ends when the flow leaves the start state, which happens after the level's last sub
            // level.
            while (s.Module.LevelLoader.CurrentLevelId is { } id && s.StateName == "SubLevelStartState")
            {
                s.Level!.Fight!.BotFighter.Hp = 0;
                s.Host.RunFrames(4);
                // The next sub level is already in place and waits for its tap.
                if (s.StateName == "SubLevelStartState" && s.Module.LevelLoader.CurrentLevelId != id)
                {
                    s.TapToFight();
                }
                else if (s.StateName == "SubLevelStartState")
                {
                    // The id has not changed yet, so the flow is still between steps. Wait for
                    // either a running fight or the level's end, and tap only if neither has come.
                    s.RunUntil(() => s.Level?.IsFighting == true || s.StateName != "SubLevelStartState", 5);
                    if (s.Level?.IsFighting != true && s.StateName == "SubLevelStartState")
                    {
                        s.TapToFight();
                    }
                }
            }

            s.LeaveResultScreen();
        }

        m_output.WriteLine(string.Join(", ", played));
        var completes = s.Analytics.Events.Where(e => e.Name == "game_complete_level").ToList();
        Assert.Equal(15, completes.Count);
        Assert.Equal(Enumerable.Range(1, 15), completes.Select(e => (int)e.Parameters["level_number"]!));

        // Past the twelve authored levels the unique-random order of the repeatable ones (levels 4 to 12) takes over;
        // what was preloaded, started and reported for each index is one level.
        var prefs = s.PrefsOnDisk();
        Assert.Equal(15, (int)prefs["rrulc.rlll"]!);
        Assert.Equal(15, (int)s.UserOnDisk()["CurrentLevelIndex"]!["Value"]!);
        // Empty entries are dropped, so that a used-up list would count as zero levels and not as
        // one.
        var remaining = ((string)prefs["rrulc.rlik"]!).Split(',', StringSplitOptions.RemoveEmptyEntries);
        // Nine levels are repeatable, 4 to 12. Four have been drawn: three for levels 13 to 15,
        // and one for index 15, which the last win moved on to.
        Assert.Equal(9 - 4, remaining.Length);
        var config = s.Module.Config.LevelsConfig;
        // A completion carries the id of the level's last sub level, hence the [^1]; for a level
        // with one sub level that is also its first.
        Assert.Equal(config.Levels.Select(l => l.SubLevels[^1]).Take(12), completes.Take(12).Select(e => (string)e.Parameters["sublevel_id"]!));
        var repeatIds = config.Levels.Skip(3).SelectMany(l => l.SubLevels).ToList();
        var repeats = played.Skip(12).ToList();
        Assert.All(repeats, id => Assert.Contains(id, repeatIds));
        Assert.Equal(3, repeats.Distinct().Count());
        // The completions name last sub levels and the played list names first ones, so each
        // reported id is led back to its level and that level's first sub level is compared.
        Assert.Equal(repeats, completes.Skip(12).Select(e => (string)e.Parameters["sublevel_id"]!).Select(id => config.Levels.First(l => l.SubLevels.Contains(id)).SubLevels[0]));
        // Indexes 12 to 14 are levels 13 to 15. Asking for them after they were played must give
        // the same answers, so the drawn order has to be remembered and not drawn anew.
        Assert.Equal(repeats, Enumerable.Range(12, 3).Select(i => config.GetLevelConfig(i).SubLevels[0]));
    }

    [Fact]
    public void A_hit_on_the_player_shakes_the_camera_flashes_the_vignette_and_the_fighter_and_shows_the_damage()
    {
        using var s = new SessionFixture();
        var level = s.StartLevel();
        var player = level.Fight!.PlayerFighter;
        // Single throws unless the loaded scenes hold exactly one camera rig, so the checks below
        // cannot look at the wrong one.
        var rig = s.Host.Engine.Scenes.LoadedScenes.SelectMany(x => x.FindAll<Platform.Rendering.CameraRig>()).Single();
        var feedback = player.SceneObject.GetComponent<HitFeedback>()!;

        // From 10 points to 8, which gives the bar's 0.8 and the label's "8/10" below.
        player.Hp -= 2;
        // Six frames are enough for the effects to have begun and too few for them to have ended;
        // the sixty further down let them run out.
        s.Host.RunFrames(6);
        Assert.True(rig.Vignette.Enabled);
        Assert.InRange(rig.Vignette.Color.A, 0.01f, CameraShaker.MaxAlpha);
        Assert.NotEqual(System.Numerics.Vector3.Zero, rig.Offset);
        Assert.True(feedback.IsFlashing);
        Assert.Equal(1, feedback.NumbersShown);
        Assert.Equal(0.8f, level.InGamePanel!.HpBar!.FillAmount, 3);
        Assert.Equal("8/10", level.InGamePanel.HpNumbers!.Label!.Text);

        s.Host.RunFrames(60);
        Assert.False(rig.Vignette.Enabled);
        Assert.False(feedback.IsFlashing);
        // A damage number may stay in the scene after use, as long as it is inactive.
        Assert.DoesNotContain(s.Host.Engine.Scenes.LoadedScenes.SelectMany(x => x.RootObjects), o => o.Name == "DamageNumber" && o.ActiveSelf);

        // Below zero the stored value stays as it is; the label and the bar stop at zero.
        player.Hp = -3;
        Assert.Equal("Hp 0 .", player.InfoText!.Text);
        Assert.Equal(0f, level.InGamePanel.HpBar.FillAmount);
        Assert.Equal("0/10", level.InGamePanel.HpNumbers.Label.Text);
    }

    /// <summary>The game flow's own events, without the result screen's offers.</summary>
    private static string[] GameEvents(SessionFixture s) => s.Analytics.Names.Where(n => n.StartsWith("game_", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Writes the warnings and errors of the session's log to the test output. It is called before
    /// the assertions, so a failing run still shows them.
    /// </summary>
    private void Dump(SessionFixture s)
    {
        foreach (var (level, message) in s.Capture.Entries.Where(e => e.Level != Platform.Logging.LogLevel.Info))
        {
            m_output.WriteLine($"{level}: {message}");
        }
    }
}
