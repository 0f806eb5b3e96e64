using Zarvo.Core.Localization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Game.Ads;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Game.Tests.Support;
using Zarvo.Panels;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen.Panels;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Game.Tests.Panels;

/// <summary>
/// Every panel, card and the duel's HUD, walked through a real session in each language and laid out at each
/// window size: everything on screen, every text inside its box, nothing lying on anything else but by design,
/// and every text a term of the language.
/// </summary>
[Collection(App.ProcessDefaults.Collection)]
public sealed class ScreensFitTests
{
    /// <summary>Portrait phone, the old desktop shape, landscape HD and full HD (the full screen of most monitors).</summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1024, 768), (1280, 720), (1920, 1080)];

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    public void Every_screen_fits_every_window_and_speaks_the_language(string language)
    {
        // Started in the language, as a player's next start is: the boot chooses it after the first texts are up.
        // The pause panel is built by its installer before the boot, as the program builds it.
        PausePanel? pause = null;
        using var s = new SessionFixture(
            arrange: c => c.CodeInstallers.Add(new PauseInstaller()), language: language, beforeBoot: f => pause = f.Root.Resolve<PausePanel>(), dailyGift: true);
        var localization = (LocalizationService)s.Root.Resolve<ILocalization>();
        Assert.Equal(language, localization.CurrentLanguage);
        var terms = LocalizationService.ReadTables(s.Root.Resolve<Platform.Assets.AssetCatalogue>()).Single(t => t.Language == language);
        var ui = s.Root.Resolve<UIManager>();
        var faults = new List<string>();
        var seen = new List<string>();
        void Check(string screen)
        {
            seen.Add(screen);
            foreach (var (w, h) in Sizes)
            {
                s.Host.Engine.Screen.Width = w;
                s.Host.Engine.Screen.Height = h;
                s.Host.RunFrames(2);
                faults.AddRange(ScreenCheck.Faults(s.Host.Engine, terms, screen));
                if (screen is "level start" or "fight")
                {
                    faults.AddRange(ScreenCheck.CueFaults(s.Host.Engine, s.Level!, screen));
                }
            }

            s.Host.Engine.Screen.Width = SessionFixture.Width;
            s.Host.Engine.Screen.Height = SessionFixture.Height;
            s.Host.RunFrames(2);
        }

        void Settle() => s.RunUntil(() => false, 1.5);

        s.WaitFor("MenuState");
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.MenuPanel), 5), "no menu");

        // The day's first menu: the gift over it, taken; then the chest's card as a gift opens it.
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.GiftsPanel), 5), "no daily gift");
        Settle();
        Check("daily gift");
        s.TakeDailyGift();
        ui.ShowPanel(UIPanels.LootboxPanel, new LootboxPanelData { Amount = 500, Icon = "Content/Rewards/Icons/chest.png" });
        Settle();
        Check("chest");
        ui.HidePanel(UIPanels.LootboxPanel);
        Settle();
        Check("menu");

        ui.ShowPanel(UIPanels.LevelMapPanel);
        Settle();
        Check("level map");
        ui.HidePanel(UIPanels.LevelMapPanel);

        ui.ShowPanel(GamePanels.SettingsPanel);
        Settle();
        Check("settings");
        ui.HidePanel(GamePanels.SettingsPanel);

        // Each of the shop's shelves, with a row selected (its action and try-on shown).
        ui.ShowPanel(UIPanels.ShopPanel);
        Settle();
        var shop = ui.TryGetPanel<ShopPanel>(UIPanels.ShopPanel)!;
        for (var i = 0; i < shop.TabButtons.Length; i++)
        {
            shop.TabButtons[i]!.Click();
            shop.Rows[1]!.Button!.Click();
            s.Host.RunFrames(2);
            Check("shop " + shop.Shelf);
        }

        ui.HidePanel(UIPanels.ShopPanel);

        ui.ShowPanel(UIPanels.ConfirmPopupPanel, new ConfirmPopupPanelData
        {
            Message = localization.Get("no_internet"),
            Button = new UiMessageBoardButton(UiMessageBoardButtonType.Ok, null),
        });
        Settle();
        Check("confirm popup");
        ui.HidePanel(UIPanels.ConfirmPopupPanel);
        ui.ShowPanel(UIPanels.DialoguePopupPanel, new DialoguePopupPanelData
        {
            Message = localization.Get("error_try_again_notification"),
            ConfirmButton = new UiMessageBoardButton(UiMessageBoardButtonType.Confirm, null),
            DeclineButton = new UiMessageBoardButton(UiMessageBoardButtonType.No, null),
        });
        Settle();
        Check("dialogue popup");
        ui.HidePanel(UIPanels.DialoguePopupPanel);
        Settle();

        pause!.Show();
        s.Host.RunFrames(3);
        Check("pause");
        pause.Hide();

        s.WaitFor("MenuState");
        s.ClickPlay();
        s.WaitFor("SubLevelStartState");
        Assert.True(s.RunUntil(() => s.Level?.InGamePanel?.SceneObject.ActiveInHierarchy == true, 5), "no in-level panel");
        Settle();
        Check("level start");
        s.Click(new System.Numerics.Vector2(SessionFixture.Width / 2f, 200));
        Assert.True(s.RunUntil(() => s.Level!.IsFighting, 2), "the tap did not start the fight");
        Settle();
        Check("fight");

        // A lost level: the revive offer, then the result card of a defeat.
        s.Hub.OnLevelFail();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.LosePanel) || ui.IsShow(UIPanels.RestartPanel), 10), "no revive offer");
        Settle();
        Check("revive offer");
        var lose = ui.TryGetPanel<LosePanel>(ui.IsShow(UIPanels.LosePanel) ? UIPanels.LosePanel : UIPanels.RestartPanel)!;
        lose.DeclineButton!.Click();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 10), "no result card after the defeat");
        Settle();
        Settle();
        Check("defeat result");
        s.LeaveResultScreen();

        // A won level: the result card with its coins and the multiplier offer, then the rewarded video's card.
        s.WaitFor("MenuState");
        var cards = s.Root.Resolve<Zarvo.Ads.Simulator.ISimulatedAdScreen>() as SimulatedAdCards;
        if (cards?.Showing == SimulatedAdCardKind.Interstitial)
        {
            Check("interstitial card");
            cards.Close();
        }

        s.StartLevel();
        s.Hub.OnLevelComplete();
        Assert.True(s.RunUntil(() => ui.IsShow(UIPanels.ResultPanel), 10), "no result card after the win");
        var result = ui.TryGetPanel<ResultPanel>(UIPanels.ResultPanel)!;
        var money = result.SceneObject.GetComponentInChildren<MoneyProfitWidget>(includeInactive: true)!;
        Assert.True(s.RunUntil(() => money.IsShowed.CurrentValue, 15), "the coins did not come");
        Settle();
        Check("victory result");
        if (money.MultiplierYesButton is { SceneObject.ActiveInHierarchy: true } yes)
        {
            yes.Click();
            Assert.True(s.RunUntil(() => cards?.Showing == SimulatedAdCardKind.Rewarded, 5), "no rewarded video card");
            s.Host.RunFrames(3);
            Check("rewarded card");
            cards!.Close();
        }

        s.LeaveResultScreen();
        s.Host.RunFrames(5);

        // Right after a rewarded video the ad rules show no interstitial, so the card is put up by hand if none came.
        if (!seen.Contains("interstitial card") && cards != null)
        {
            cards.ShowInterstitial("after_result_screen");
            s.Host.RunFrames(3);
        }

        if (cards?.Showing == SimulatedAdCardKind.Interstitial)
        {
            Check("interstitial card");
            cards.Close();
        }

        Assert.Contains("interstitial card", seen);
        Assert.Contains("rewarded card", seen);
        Assert.True(faults.Count == 0, ScreenCheck.Describe(faults));
    }

    [Theory]
    [InlineData("SOUND: ON", true)]
    [InlineData("Level 12", true)]
    [InlineData("Placement: after_result_screen", true)]
    [InlineData("x2", true)]
    [InlineData("30", true)]
    [InlineData("Reward in 2.5 s", true)]
    [InlineData("Level twelve", false)]
    [InlineData("Victory", false)]
    [InlineData("SOUND: MAYBE", false)]
    public void The_terms_rule_takes_terms_formats_and_values_and_nothing_else(string text, bool isTerm)
    {
        var terms = new TermsTable
        {
            Language = "English",
            Terms = new(StringComparer.Ordinal)
            {
                ["a"] = "SOUND", ["b"] = "ON", ["c"] = "Level {0}", ["d"] = "Placement: {0}", ["e"] = "Victory!", ["f"] = "Reward in {0} s",
            },
        };
        Assert.Equal(isTerm, ScreenCheck.IsTerm(terms, text));
    }
}
