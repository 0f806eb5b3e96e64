/*
 * Runs the result-screen module with different screen sequences and checks which panels and
 * modules it shows, skips or reports. Config describes the sequence, the rig ends a level and
 * advances frames, and the outcome is read from the log, the journal, the panel manager and the
 * hub's counters. Some tests look at an earlier stage instead: they fire a SessionArgs signal
 * themselves and inspect the records that were added to it. Each test disposes its own rig.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.Platform.Logging;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;
using Item = Zarvo.ResultScreen.ResultScreenConfig.ResultScreenItem;

namespace Zarvo.Core.Modules.Tests.ResultScreen;

public sealed class ResultScreenModuleTests
{
    /// <summary>
    /// Without items this gives a sequence of one result screen, so it cannot build an empty one;
    /// the empty-sequence test creates a bare ResultScreenConfig for that reason.
    /// </summary>
    private static ResultScreenConfig Config(bool loseOnLose = true, float timer = 5f, WidgetType mask = WidgetType.Title | WidgetType.Level | WidgetType.MoneyProfit, params Item[] items) => new()
    {
        ResultScreenWidgetTypeMask = mask,
        RetryTimerSeconds = timer,
        ShowLosePanelOnLose = loseOnLose,
        ResultScreenItems = items.Length == 0 ? [new Item(ResultScreenType.Result)] : items,
    };

    [Fact]
    public void An_empty_sequence_counts_as_shown_then_hides_and_returns_to_the_menu_without_leaving_the_overlay_up()
    {
        using var rig = new ResultScreenRig(new ResultScreenConfig());
        rig.EndLevel(win: true);
        rig.Frames(10);

        // The space at the end is part of the logged text, and the comparison is exact.
        Assert.Contains(rig.Modules.Log.Messages(LogLevel.Info), m => m == "Queue 0 ");
        Assert.Equal(1, rig.Hub.Returns);
        Assert.Contains("module hidden ResultScreenModule", rig.Journal);
        Assert.DoesNotContain(rig.Manager.RegisteredPanelIds, id => id == UIPanels.LoadingPanel);
    }

    /// <summary>
    /// Free restarts are decided first: with 2 left the restart panel comes up even when the lose
    /// panel is switched off. The switch only matters at 0, where it chooses between the lose and
    /// the result panel.
    /// </summary>
    [Theory]
    [InlineData(true, 2, "restart")]
    [InlineData(false, 2, "restart")]
    [InlineData(true, 0, "lose")]
    [InlineData(false, 0, "result")]
    public void A_lost_level_picks_its_panel_by_free_restarts_and_the_lose_panel_switch(bool loseOnLose, int restarts, string panel)
    {
        using var rig = new ResultScreenRig(Config(loseOnLose));
        rig.EndLevel(win: false, restartsLeft: restarts);
        rig.Frames(10);
        // The coins panel comes up along with the result panel, so its line is filtered out to
        // leave just the panel chosen.
        Assert.Equal(["show " + panel], rig.Lines("show ").Where(l => l != "show coins"));
    }

    [Fact]
    public void Items_for_neither_outcome_are_skipped_with_their_log_line_and_a_panel_that_cannot_show_moves_on()
    {
        // A well-formed GUID made from a name that has no asset. The item therefore gets as far as
        // the attempt to show it, unlike the reference in the next test, which names no panel at
        // all.
        var missing = Platform.Assets.AssetCatalogue.GuidFromName("Tests/NoSuchPanel");
        using var rig = new ResultScreenRig(Config(items:
        [
            new Item(ResultScreenType.Result, onWin: false, onDefeat: false),
            new Item(ResultScreenType.UiPanel, panelReference: new PanelAssetRef(missing)),
            new Item(ResultScreenType.Module, moduleName: "NoSuchModule"),
            new Item(ResultScreenType.Result),
        ]));
        rig.EndLevel(win: true);
        rig.Frames(10);

        Assert.Contains(rig.Modules.Log.Messages(LogLevel.Info), m => m == "Not show  [ResultScreenItem m_resultType=Result]");
        Assert.Contains(rig.Modules.Log.Messages(LogLevel.Info), m => m == $"ShowNextScreen [ResultScreenItem m_resultType=UiPanel m_panelReference={missing}]");
        // The result panel is the fourth item, so being shown proves that the sequence got past
        // one skipped item, one missing panel and one unknown module.
        Assert.True(rig.Manager.IsShow(UIPanels.ResultPanel));
    }

    [Fact]
    public void A_panel_screen_whose_reference_names_no_panel_is_reported_and_the_next_screen_follows()
    {
        using var rig = new ResultScreenRig(Config(items:
        [
            new Item(ResultScreenType.UiPanel, panelReference: new PanelAssetRef("UI/NoGuid")),
            new Item(ResultScreenType.Result),
        ]));
        rig.EndLevel(win: true);
        rig.Frames(10);

        // This case is logged as an error, and the sequence still goes on to the result panel
        // instead of stopping.
        Assert.Contains(rig.Modules.Log.Messages(LogLevel.Error), m => m == "[ResultScreenItem m_resultType=UiPanel m_panelReference=UI/NoGuid]: the panel reference names no panel; the next screen follows.");
        Assert.True(rig.Manager.IsShow(UIPanels.ResultPanel));
    }

    [Fact]
    public void A_module_after_the_result_panel_shows_while_the_panel_stays_and_the_sequence_ends_when_it_hides()
    {
        // With a title-only mask and no coins there is nothing to pay. The money widget is
        // expected to log its warning and still let the next button appear.
        using var rig = new ResultScreenRig(Config(mask: WidgetType.Title, items: [new Item(ResultScreenType.Result), new Item(ResultScreenType.Module, moduleName: nameof(ResultScreenRig.ExtraModule))]));
        rig.EndLevel(win: true, softMoney: 0);
        rig.Frames(10);
        rig.Money!.MultiplierNoButton!.Click();
        Assert.Contains(rig.Modules.Log.Messages(LogLevel.Warning), m => m == MoneyProfitWidget.NoMoneyWarning);
        var next = rig.Manager.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!.SceneObject.GetComponentInChildren<ResultNextButtonWidget>(includeInactive: true)!;
        // Waits for the button to report itself shown, because a click before that would not test
        // the move to the next screen.
        Assert.True(rig.RunUntil(() => next.IsShowed.CurrentValue, 3));
        next.NextButton!.Click();
        // A single frame, to look at the panel between the click and the moment the module is up.
        rig.Frames(1);

        // The hide was cancelled: the panel stays under the module until the module is up.
        Assert.NotNull(rig.Manager.TryGetPanel(UIPanels.ResultPanel));
        Assert.True(rig.RunUntil(() => rig.Lines("module shown ExtraModule").Length == 1, 3));
        rig.Frames(30);
        // Once the module is up the panel underneath is gone, but the hub is not called yet: the
        // sequence lasts as long as the module is shown.
        Assert.Null(rig.Manager.TryGetPanel(UIPanels.ResultPanel));
        Assert.Equal(0, rig.Hub.Returns);

        // Hiding the last screen of the sequence is what ends it and sends the player back to the
        // menu.
        rig.Modules.Controller.HideModule(nameof(ResultScreenRig.ExtraModule));
        rig.Frames(10);
        Assert.Equal(1, rig.Hub.Returns);
        Assert.Contains("module hidden ResultScreenModule", rig.Journal);
    }

    [Fact]
    public void A_countdown_of_zero_closes_the_lose_panel_at_once_and_asks_for_the_result_panel()
    {
        using var rig = new ResultScreenRig(Config(timer: 0f));
        rig.EndLevel(win: false);
        // No seconds are advanced, only frames, so a countdown that waited for any real length of
        // time would still show the lose panel.
        rig.Frames(15);
        Assert.False(rig.Manager.IsShow(UIPanels.LosePanel));
        Assert.True(rig.Manager.IsShow(UIPanels.ResultPanel));
    }

    [Fact]
    public void A_restart_request_while_shown_hides_the_module_and_every_result_panel()
    {
        using var rig = new ResultScreenRig();
        rig.EndLevel(win: false);
        rig.Frames(10);
        rig.Lose!.DeclineButton!.Click();
        // Only two frames after the decline, where other tests allow ten for the result panel to
        // follow, so the restart request arrives close to the change of panels.
        rig.Frames(2);
        rig.Hub.OnLevelRestart();
        rig.Frames(20);

        // Looks for the panels themselves and not just for their shown state, so one left hidden
        // but alive also fails. A restart must also leave no failed hide command in the log and
        // make no return to the menu.
        Assert.DoesNotContain(ResultScreenModuleUi.ResultPanelIds, id => rig.Manager.TryGetPanel(id) != null);
        Assert.DoesNotContain(rig.Modules.Log.Messages(LogLevel.Error), m => m.Contains("HidePanelCommand", StringComparison.Ordinal));
        Assert.Equal(0, rig.Hub.Returns);
    }

    [Fact]
    public void The_filler_sets_the_level_number_and_asks_the_multipliers_for_its_zero_based_index()
    {
        var multipliers = new LevelMultipliersConfig();
        // The player's level number is 7, so the zero-based index is 6 and the multiplier is 4.
        // Looking up 7 itself would find no entry, and the spacing of 100 keeps a nearby level
        // past the table from getting an offer by chance.
        multipliers.SetItems([new LevelMultipliersConfig.LevelMultipliersItem(6, 4), new LevelMultipliersConfig.LevelMultipliersItem(9, 2)], 100);
        using var rig = new ResultScreenRig(multipliers: multipliers);
        rig.User.Data.CurrentLevelNumber = 7;
        var session = new SessionArgs { IsWin = true };
        // The record exists before the signal, so the filler has to complete this one: it sets the
        // multiplier and leaves the 40 coins as they are.
        var money = session.GetOrCreateWidgetArgs<MoneyProfitData>();
        money.SoftMoneyProfit = 40;
        // The results are read straight after Fire with no frame in between, so the filler has to
        // do its work during the call.
        rig.Modules.Root.Signals.Fire(session);

        Assert.Equal(7, session.GetWidgetArgs<ResultLevelWidgetData>()!.LevelNumber);
        Assert.True(session.GetWidgetArgs<ResultTitleWidgetData>()!.IsWin);
        Assert.Same(money, session.GetWidgetArgs<MoneyProfitData>());
        Assert.Equal(4, money.Multiplier);
        Assert.Equal(40, money.SoftMoneyProfit);
    }

    [Fact]
    public void With_a_title_only_mask_the_session_gets_a_title_and_an_existing_one_is_left_alone()
    {
        using var rig = new ResultScreenRig(Config(mask: WidgetType.Title));
        var session = new SessionArgs { IsWin = true };
        var title = session.GetOrCreateWidgetArgs<ResultTitleWidgetData>();
        // Set against the session's win on purpose: if the filler wrote to the existing title, the
        // value would turn true.
        title.IsWin = false;
        rig.Modules.Root.Signals.Fire(session);

        Assert.Single(session.WidgetArgs);
        Assert.False(title.IsWin);
    }

    [Fact]
    public void A_widget_without_its_data_is_skipped_and_its_queue_goes_on()
    {
        using var rig = new ResultScreenRig(Config(mask: WidgetType.Title));
        rig.EndLevel(win: true, softMoney: 0);
        // Empties the session after the level has ended but before any frame runs, so the widgets
        // start without their records. The win is then set again on the emptied session.
        rig.Session.Clear();
        rig.Session.IsWin = true;
        rig.Frames(10);
        var panel = rig.Manager.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!;
        var money = panel.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true)!;
        var next = panel.SceneObject.GetComponentInChildren<ResultNextButtonWidget>(includeInactive: true)!;

        // The money widget drops out by switching itself off, and the next button behind it must
        // still be reached and shown.
        Assert.False(money.SceneObject.ActiveSelf);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.True(next.IsShowed.CurrentValue);
    }
}
