/*
 * Runs whole sessions to the end of a level, by setting a fighter's health to zero, and checks
 * what the result and defeat cards pay, save and lead to. A win goes straight to the result panel;
 * a loss goes first to the lose panel, whose decline button leads on to the result panel. Panels
 * appear over several frames, so each step waits for its panel or widget before reading or
 * clicking it. Coins are checked both in the user's data and on disk.
 */
using Zarvo.Ads.Simulator;
using Zarvo.Core.Localization;
using Zarvo.Core.UI;
using Zarvo.Game.Tests.GameCore;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Game.Tests.Panels.Results;

/// <summary>The result screen in whole sessions: the real boot, content and the ads simulator's rewarded videos.</summary>
public sealed class ResultScreenSessionTests
{
    [Fact]
    public void A_won_first_level_offers_double_coins_and_the_watched_video_pays_fifty_saved_at_once()
    {
        using var s = new SessionFixture();
        var ui = s.Root.Resolve<UIManager>();
        s.StartLevel();
        s.Level!.Fight!.BotFighter.Hp = 0;
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 5));
        var panel = ui.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!;
        var money = panel.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true)!;
        // The panel is shown before its money widget has finished appearing, so the widget gets
        // its own wait.
        Assert.True(s.RunUntil(() => money.IsShowed.CurrentValue, 3));
        Assert.Equal("x2", money.MultiplierYesTitleText!.Text);
        Assert.Equal("25", money.MoneyProfitText!.Text);

        money.MultiplierYesButton!.Click();
        // The second choice is clicked at once on purpose: only the first may count. The base
        // profit is 25, so x2 pays 50, and paying both would give 75.
        money.MultiplierNoButton!.Click();
        Assert.True(s.RunUntil(() => s.User.CoinsCount > 0, 3));
        Assert.Equal(50, s.User.CoinsCount);
        // The file is read right after the coins arrive, before any change of state that might
        // save them anyway.
        Assert.Equal(50d, (double)s.UserOnDisk()["Items"]![0]!["Value"]!);
        var record = Newtonsoft.Json.Linq.JObject.Parse((string)s.PrefsOnDisk()["Zarvo.ResultScreen.DataModel.ResultScreenData"]!);
        Assert.Equal(0, (int)record["ProfitMultiplierTryIndex"]!);

        // The counter counts up as the coins land, then the next button leads back to the menu.
        var coins = ui.TryGetPanel<Zarvo.Core.Modules.Meta.Coins.CoinsPanel>(UIPanels.CoinsPanel)!;
        Assert.True(s.RunUntil(() => coins.ShowedCoins == 50, 5));
        var next = panel.SceneObject.GetComponentInChildren<ResultNextButtonWidget>(includeInactive: true)!;
        Assert.True(s.RunUntil(() => next.IsShowed.CurrentValue, 3));
        next.NextButton!.Click();
        s.WaitFor("MenuState");
        // Ad and video events are left out, and the rest must come in exactly this order.
        Assert.Equal(
            ["game_complete_load", "game_start_level", "game_complete_level", "offer_show_popup", "offer_accept_popup"],
            s.Analytics.Names.Where(n => !n.StartsWith("ad_", StringComparison.Ordinal) && !n.StartsWith("video", StringComparison.Ordinal)));
        Assert.Equal("result_screen_multi_coins", s.Analytics.Events.Single(e => e.Name == "offer_accept_popup").Parameters["popup_name"]);
    }

    [Fact]
    public void A_revive_watched_after_a_loss_restarts_the_level_and_one_closed_early_leaves_the_offer()
    {
        using var s = new SessionFixture();
        var simulator = s.Root.Resolve<ZarvoAdsSimulator>();
        var ui = s.Root.Resolve<UIManager>();
        s.StartLevel();
        s.Level!.Fight!.PlayerFighter.Hp = 0;
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.LosePanel), 5));
        var lose = ui.TryGetPanel<LosePanel>(UIPanels.LosePanel)!;

        // The simulator's outcome is set before the click that starts the video.
        simulator.Config.RewardCase = AdsRewardCase.CloseReward;
        lose.ReviveDefaultButton!.Click();
        s.Host.RunFrames(60);
        Assert.True(ui.IsShow(UIPanels.LosePanel));
        // The offer can be pressed again only if the closed video no longer counts as running.
        Assert.False(lose.VideoRunning);

        simulator.Config.RewardCase = AdsRewardCase.RewardWatched;
        lose.ReviveDefaultButton.Click();
        s.WaitFor("SubLevelStartState");
        s.TapToFight();
        Assert.False(ui.IsShow(UIPanels.LosePanel));
        // The first try and the revived one make two attempts.
        Assert.Equal(2, s.User.Data.AttemptsCount);

        // Just after the video the replay's interstitial is held back; the revive pays no defeat coins.
        Assert.True(s.Capture.Contains(Zarvo.Platform.Logging.LogLevel.Info, "Interstitial Cooldown"));
        Assert.DoesNotContain("ad_interstitial_start", s.Analytics.Names);
        Assert.Equal(0, s.User.CoinsCount);
    }

    /// <summary>
    /// Taking the coins leads to the menu and replaying leads straight into a level start, in both
    /// languages.
    /// </summary>
    [Theory]
    [InlineData("English", "take", "Take 5 coins", "Replay", "Revive (video)", "MenuState")]
    [InlineData("English", "replay", "Take 5 coins", "Replay", "Revive (video)", "SubLevelStartState")]
    [InlineData("German", "take", "5 Münzen nehmen", "Nochmal", "Wiederbeleben (Video)", "MenuState")]
    [InlineData("German", "replay", "5 Münzen nehmen", "Nochmal", "Wiederbeleben (Video)", "SubLevelStartState")]
    public void The_defeat_card_says_what_each_button_does_and_either_way_pays_the_five_coins_once(
        string language, string press, string takeLabel, string replayLabel, string reviveLabel, string next)
    {
        using var s = new SessionFixture();
        // The language is switched before the level starts, so the cards are checked with its
        // texts.
        Assert.True(((LocalizationService)s.Root.Resolve<ILocalization>()).SetLanguage(language));
        var ui = s.Root.Resolve<UIManager>();
        s.StartLevel();
        s.Level!.Fight!.PlayerFighter.Hp = 0;
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.LosePanel), 5));
        var lose = ui.TryGetPanel<LosePanel>(UIPanels.LosePanel)!;
        Assert.Equal(reviveLabel, Label(lose.ReviveDefaultButton!));
        lose.DeclineButton!.Click();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 5));
        var money = ui.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true)!;
        Assert.True(s.RunUntil(() => money.IsShowed.CurrentValue, 3));

        Assert.Equal(takeLabel, money.MultiplierNoTitleText!.Text);
        Assert.Equal(replayLabel, Label(money.NoMultiplierReplay!));
        // A defeat offers no multiplier, so its group is hidden and the coins are paid as they
        // stand.
        Assert.False(money.OfferGroup!.ActiveSelf);
        var button = press == "take" ? money.MultiplierNoButton! : money.NoMultiplierReplay!;
        button.Click();
        // Both buttons are clicked again after the choice. The total must stay 5, where a second
        // payment would make it 10.
        money.MultiplierNoButton!.Click();
        money.NoMultiplierReplay!.Click();
        s.Host.RunFrames(30);

        Assert.Equal(5, s.User.CoinsCount);
        Assert.Equal(5d, (double)s.UserOnDisk()["Items"]![0]!["Value"]!);
        // Replay moves on by itself, while taking the coins leaves the result screen up to be
        // left.
        if (press == "take")
        {
            s.LeaveResultScreen();
        }

        s.WaitFor(next);
        // Checked again after the change of state, so a late second payment would show.
        Assert.Equal(5, s.User.CoinsCount);
    }

    /// <summary>
    /// Inactive children are searched too, so a label can be read while its button is hidden.
    /// </summary>
    private static string Label(Zarvo.Platform.UI.Button button) => button.SceneObject.GetComponentInChildren<Zarvo.Platform.UI.TextLabel>(includeInactive: true)!.Text;
}
