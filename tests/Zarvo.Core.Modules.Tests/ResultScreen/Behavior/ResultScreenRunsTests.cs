/*
 * Plays whole result-screen runs: a test ends a level through the rig, advances frames or seconds
 * so that panels can come up, clicks their buttons, and then checks coins, saved preferences and
 * hub calls. Money and Lose are read only after such an advance, since the panels are not up
 * straight after EndLevel. Flow reduces the rig's journal to an ordered list, so a step that is
 * missing, repeated or out of order fails the comparison. Many clicks are doubled on purpose, to
 * show that a second one has no effect.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;
using Item = Zarvo.ResultScreen.LevelMultipliersConfig.LevelMultipliersItem;

namespace Zarvo.Core.Modules.Tests.ResultScreen.Behavior;

/// <summary>The result screen's typical runs, end to end through the module system and the real UI manager.</summary>
public sealed class ResultScreenRunsTests : IDisposable
{
    /// <summary>
    /// Key under which the try index is looked up on disk, to show that it was saved and not only
    /// changed in memory.
    /// </summary>
    private const string DataKey = "Zarvo.ResultScreen.DataModel.ResultScreenData";
    private readonly ResultScreenRig m_rig;

    /// <summary>
    /// xUnit builds a new instance for each test, so every run starts with its own rig, coins and
    /// journal. The single entry is for level 0 with multipliers 3 and 2: the first offer is x3,
    /// and x2 follows once the try index is 1.
    /// </summary>
    public ResultScreenRunsTests()
    {
        var multipliers = new LevelMultipliersConfig();
        multipliers.SetItems([new Item(0, 3, 2)]);
        m_rig = new ResultScreenRig(multipliers: multipliers);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void A_win_with_the_multiplier_accepted_pays_the_multiplied_coins_once_then_next_returns_to_the_menu()
    {
        m_rig.EndLevel(win: true, softMoney: 25);
        m_rig.Frames(10);
        var money = m_rig.Money!;
        Assert.Equal("x3", money.MultiplierYesTitleText!.Text);
        Assert.True(m_rig.Manager.IsShow(UIPanels.CoinsPanel));

        // The two later clicks come while the video is still pending and must neither decline the
        // offer nor request a second video.
        money.MultiplierYesButton!.Click();
        money.MultiplierNoButton!.Click();
        money.MultiplierYesButton.Click();
        Assert.Equal(1, m_rig.Ads.Requests);
        m_rig.Ads.Reward();
        // A decline after the reward must not pay again: 25 coins times 3 is 75, while an extra
        // plain payment would make it 100.
        money.MultiplierNoButton.Click();

        Assert.Equal(75, m_rig.User.CoinsCount);
        Assert.Equal(0, m_rig.Data.ProfitMultiplierTryIndex);
        Assert.True(m_rig.Modules.Preferences.OnDisk.ContainsKey(DataKey));
        // Reads the stored user text itself, so a payment that never reached the disk fails here.
        // The pattern allows for spaces after the colon and expects the number with a decimal
        // part.
        Assert.Matches("\"Value\":\\s*75\\.0", (string)m_rig.Modules.Preferences.OnDisk["Modules.Core.Modules.Scripts.Model.User.User"]);

        // The next button is not available at once after the coins are taken; the three seconds
        // give it time to appear.
        m_rig.Seconds(3f);
        var next = NextButton();
        Assert.True(next.SceneObject.ActiveInHierarchy);
        next.Click();
        next.Click();
        m_rig.Seconds(1f);

        // The whole journal in order. The accept event follows the reward, not the click, and the
        // panels hide only after the hub has been called and the module is hidden.
        Assert.Equal(
            ["offer_show_popup(popup_name=result_screen_multi_coins)", "show result", "show coins", "rv:result_screen_multi_coins", "rv:rewarded",
             "offer_accept_popup(popup_name=result_screen_multi_coins)", "hub:menu", "module hidden ResultScreenModule", "hide result", "hide coins"],
            Flow());
        Assert.Equal(1, m_rig.Hub.Returns);
        Assert.Equal(75, m_rig.User.CoinsCount);
    }

    [Fact]
    public void A_win_with_the_multiplier_declined_pays_the_plain_coins_and_raises_the_try_index()
    {
        m_rig.EndLevel(win: true, softMoney: 25);
        m_rig.Frames(10);
        // Two clicks must give one payment, one step of the try index and one skip event.
        m_rig.Money!.MultiplierNoButton!.Click();
        m_rig.Money.MultiplierNoButton.Click();

        Assert.Equal(25, m_rig.User.CoinsCount);
        Assert.Equal(1, m_rig.Data.ProfitMultiplierTryIndex);
        // Parses the stored record, since the property checked above would be 1 even if nothing
        // had been saved.
        Assert.Equal(1, (int)Newtonsoft.Json.Linq.JObject.Parse((string)m_rig.Modules.Preferences.OnDisk[DataKey])["ProfitMultiplierTryIndex"]!);
        Assert.Single(m_rig.Lines("offer_skip_popup"));
        m_rig.Seconds(3f);
        NextButton().Click();
        m_rig.Seconds(1f);
        Assert.Equal(1, m_rig.Hub.Returns);

        // The next level's offer comes from try index 1.
        m_rig.EndLevel(win: true, softMoney: 10);
        m_rig.Frames(10);
        Assert.Equal("x2", m_rig.Money!.MultiplierYesTitleText!.Text);
    }

    [Fact]
    public void A_loss_with_free_restarts_shows_the_restart_panel_whose_button_restarts_at_once()
    {
        m_rig.EndLevel(win: false, restartsLeft: 2);
        m_rig.Frames(10);
        Assert.IsType<RestartPanel>(m_rig.Lose);
        m_rig.Lose!.ReviveDefaultButton!.Click();
        m_rig.Lose.ReviveDefaultButton.Click();
        m_rig.Frames(10);

        // No video or accept entry stands between showing the panel and the restart: a free
        // restart costs nothing to take.
        Assert.Equal(["offer_show_popup(popup_name=level_revive)", "show restart", "hub:restart", "module hidden ResultScreenModule", "hide restart"], Flow());
        Assert.Equal(0, m_rig.Ads.Requests);
        Assert.Equal(1, m_rig.Hub.Restarts);
    }

    [Fact]
    public void A_revive_watched_restarts_the_level_and_the_countdown_waits_while_the_video_plays()
    {
        m_rig.EndLevel(win: false);
        m_rig.Frames(10);
        var lose = m_rig.Lose!;
        Assert.IsNotType<RestartPanel>(lose);
        lose.ReviveDefaultButton!.Click();
        lose.DeclineButton!.Click();
        // Longer than the countdown, which in the countdown test has closed this panel after six
        // seconds in all. The panel still being up shows that the timer is held, and that the
        // decline clicked after the revive was ignored.
        m_rig.Seconds(8f);
        Assert.True(m_rig.Manager.IsShow(UIPanels.LosePanel));

        m_rig.Ads.Reward();
        m_rig.Frames(10);
        Assert.Equal(
            ["offer_show_popup(popup_name=level_revive)", "show lose", "offer_accept_popup(popup_name=level_revive)", "rv:level_revive", "rv:rewarded", "hub:restart", "module hidden ResultScreenModule", "hide lose"],
            Flow());
        Assert.Equal(0, m_rig.Hub.Returns);
    }

    [Fact]
    public void A_revive_declined_moves_on_to_the_result_panel_where_the_loss_takes_its_coins_with_no_thanks()
    {
        m_rig.EndLevel(win: false, softMoney: 5);
        m_rig.Frames(10);
        m_rig.Lose!.DeclineButton!.Click();
        m_rig.Lose.DeclineButton.Click();
        m_rig.Frames(10);
        var money = m_rig.Money!;
        // After a loss the plain button is offered without the multiplier group, so the coins can
        // only be taken as they are.
        Assert.True(money.MultiplierNoButton!.SceneObject.ActiveSelf);
        Assert.False(money.OfferGroup!.ActiveSelf);
        money.MultiplierNoButton.Click();
        m_rig.Seconds(3f);
        NextButton().Click();
        m_rig.Seconds(1f);

        // The 5 coins are paid once and unmultiplied. The list below has no show event for the
        // coin offer, though taking the coins still logs its skip event.
        Assert.Equal(5, m_rig.User.CoinsCount);
        Assert.Equal(
            ["offer_show_popup(popup_name=level_revive)", "show lose", "offer_skip_popup(popup_name=level_revive)", "hide lose", "show result", "show coins",
             "offer_skip_popup(popup_name=result_screen_multi_coins)", "hub:menu", "module hidden ResultScreenModule", "hide result", "hide coins"],
            Flow());
    }

    [Fact]
    public void The_countdown_running_out_closes_the_revive_offer_and_shows_the_result_panel()
    {
        m_rig.EndLevel(win: false);
        // Two checks around the end of the countdown: still open after 2 seconds, closed after 2 +
        // 4 = 6. Changing the rig's default timer can break either one.
        m_rig.Seconds(2f);
        Assert.True(m_rig.Manager.IsShow(UIPanels.LosePanel));
        m_rig.Seconds(4f);
        Assert.False(m_rig.Manager.IsShow(UIPanels.LosePanel));
        Assert.True(m_rig.Manager.IsShow(UIPanels.ResultPanel));
        Assert.Single(m_rig.Lines("offer_skip_popup(popup_name=level_revive)"));
    }

    [Fact]
    public void Replay_after_a_loss_takes_its_coins_once_and_restarts_once()
    {
        m_rig.EndLevel(win: false, softMoney: 5);
        m_rig.Frames(10);
        m_rig.Lose!.DeclineButton!.Click();
        m_rig.Frames(10);
        // Three clicks on two buttons that both take the coins; only the first may count, or the
        // total would pass 5.
        m_rig.Money!.NoMultiplierReplay!.Click();
        m_rig.Money.NoMultiplierReplay.Click();
        m_rig.Money.MultiplierNoButton!.Click();
        m_rig.Frames(10);

        // A replayed loss keeps its coins, so a player never loses them by replaying, and no second button pays again.
        Assert.Equal(5, m_rig.User.CoinsCount);
        Assert.True(m_rig.Modules.Preferences.OnDisk.ContainsKey("Modules.Core.Modules.Scripts.Model.User.User"));
        Assert.Equal(1, m_rig.Hub.Restarts);
        Assert.False(m_rig.Manager.IsShow(UIPanels.ResultPanel));
        Assert.Equal(0, m_rig.Hub.Returns);
    }

    /// <summary>
    /// The search includes inactive objects because the button stays hidden until its turn comes.
    /// Call this only while the result panel exists, as a missing panel ends in a null reference.
    /// </summary>
    private Zarvo.Platform.UI.Button NextButton() =>
        m_rig.Manager.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!.SceneObject.GetComponentInChildren<ResultNextButtonWidget>(includeInactive: true)!.NextButton!;

    /// <summary>
    /// Leaves out the "module shown" lines and keeps everything else in order, from the creation of
    /// the rig onwards, so a test that plays two levels would see both here.
    /// </summary>
    private string[] Flow() => m_rig.Journal.Where(l => !l.StartsWith("module shown", StringComparison.Ordinal)).ToArray();
}
