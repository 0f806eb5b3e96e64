using System.Globalization;
using System.Numerics;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen.DataModel;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>
/// The coins a level earned, with the offer to multiply them by watching a rewarded video after a win. One show
/// pays once: the first take wins, the buttons do nothing while a video runs, and a reward that arrives after the
/// coins were taken (or for an earlier show) pays nothing. Coins and the try index are saved as soon as they change.
/// After a loss there is no offer: the decline button takes the coins and says so, and Replay takes them too before
/// the level restarts, so no button loses them and none pays them twice.
/// </summary>
public class MoneyProfitWidget : UiAnimatedWidget<MoneyProfitData>
{
    public const string OfferShowEvent = "offer_show_popup";
    public const string OfferAcceptEvent = "offer_accept_popup";
    public const string OfferSkipEvent = "offer_skip_popup";
    public const string DeclineTerm = "result_no_thanks";
    public const string TakeCoinsTerm = "result_take_coins";
    public const string NoMoneyWarning = "SoftMoney must be filled! Or may be not need show MoneyProfitWidget";

    /// <summary>
    /// Kept as fields so that Wire and Unwire hand the buttons the same delegate.
    /// </summary>
    private readonly Action m_onYes;
    private readonly Action m_onNo;
    private readonly Action m_onContinue;
    private readonly Action m_onReplay;
    [Inject]
    private readonly Zarvo.Platform.Signals.SignalBus? m_signalBus = null;
    /// <summary>
    /// Set once this show's decision is made, by a payment or a replay; only ShowWidget clears it.
    /// </summary>
    private bool m_received;
    private bool m_videoRunning;
    /// <summary>
    /// Raised by each ShowWidget. A video started in show 1 that reports back in show 2 carries 1,
    /// and so is known to be late.
    /// </summary>
    private int m_showCount;

    public MoneyProfitWidget()
    {
        m_onYes = OnMultiplierYes;
        m_onNo = OnNoThanks;
        m_onContinue = OnContinue;
        m_onReplay = OnReplay;
    }

    public string PlacementPopupName { get; set; } = "result_screen_multi_coins";

    public LayoutGroup? MoneyProfitLayoutGroup { get; set; }

    public TextLabel? MoneyProfitText { get; set; }

    public Button? MultiplierNoButton { get; set; }

    /// <summary>The decline button's label: "No, thanks" beside an offer, "Take 5 coins" after a loss.</summary>
    public TextLabel? MultiplierNoTitleText { get; set; }

    public SceneObject? OfferGroup { get; set; }

    public Button? MultiplierYesButton { get; set; }

    public TextLabel? MultiplierYesTitleText { get; set; }

    public SceneObject? NoOfferGroup { get; set; }

    public bool IsShortNoMultiplier { get; set; }

    public Button? NoMultiplierContinueLong { get; set; }

    public Button? NoMultiplierContinueShort { get; set; }

    public bool IsReplayButton { get; set; } = true;

    public Button? NoMultiplierReplayLong { get; set; }

    public Button? NoMultiplierReplayShort { get; set; }

    public Vector3 CoinsPanelAnchorPosition { get; set; } = new(0f, -270f, 0f);

    /// <summary>
    /// IsShortNoMultiplier should stay the same while the widget is shown: HideWidget unwires the
    /// button this returns at that moment, which must be the one ShowWidget wired.
    /// </summary>
    public Button? NoMultiplierContinue => IsShortNoMultiplier ? NoMultiplierContinueShort : NoMultiplierContinueLong;

    public Button? NoMultiplierReplay => IsShortNoMultiplier ? NoMultiplierReplayShort : NoMultiplierReplayLong;

    public int Multiplier => Data?.Multiplier ?? 1;

    /// <summary>True while a rewarded video asked for by this widget is open.</summary>
    public bool VideoRunning => m_videoRunning;

    [Inject]
    public ResultScreenData ResultScreenData { get; set; } = null!;

    [Inject(Optional = true)]
    public UIManager? UiManager { get; set; }

    [Inject]
    public IAds Ads { get; set; } = null!;

    [Inject]
    public User User { get; set; } = null!;

    [Inject]
    public IAnalytics Analytics { get; set; } = null!;

    [Inject(Optional = true)]
    public ILevelResult? LevelResult { get; set; }

    [Inject(Optional = true)]
    public Zarvo.Core.Localization.ILocalization? Localization { get; set; }

    /// <summary>The coins the offer pays: computed in 64 bits, so a large multiplier never wraps round.</summary>
    public static long MultipliedCoins(int softMoneyProfit, int multiplier) => Math.Max(0L, (long)softMoneyProfit * Math.Max(1, multiplier));

    /// <summary>The long and short variants of the continue and replay buttons, as the layout rule picks them.</summary>
    public void ApplyLayout()
    {
        // ShowWidget switches only the chosen variant on or off; the other variant is turned off
        // here.
        NoMultiplierContinueLong?.SceneObject.SetActive(!IsShortNoMultiplier);
        NoMultiplierContinueShort?.SceneObject.SetActive(IsShortNoMultiplier);
        NoMultiplierReplayLong?.SceneObject.SetActive(!IsShortNoMultiplier && IsReplayButton);
        NoMultiplierReplayShort?.SceneObject.SetActive(IsShortNoMultiplier && IsReplayButton);
    }

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        m_received = false;
        m_videoRunning = false;
        m_showCount++;
        SetButtonsInteractable(true);
        UiManager?.ShowPanel(UIPanels.CoinsPanel, new CoinsPanelData { AnchorPosition = new Vector2(CoinsPanelAnchorPosition.X, CoinsPanelAnchorPosition.Y) }, null, null, false);
        var data = Data ?? new MoneyProfitData();
        if (MoneyProfitText != null)
        {
            MoneyProfitText.Text = GameStrings.GetMoneyShortVariant(data.SoftMoneyProfit, "0");
        }

        MoneyProfitLayoutGroup?.Rebuild();
        if (data.IsWin && data.HasMultiplier)
        {
            SendOffer(OfferShowEvent);
            NoOfferGroup?.SetActive(false);
            NoMultiplierReplay?.SceneObject.SetActive(false);
            OfferGroup?.SetActive(true);
            MultiplierYesButton?.SceneObject.SetActive(true);
            if (MultiplierYesTitleText != null)
            {
                MultiplierYesTitleText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", data.Multiplier);
            }

            Wire(MultiplierYesButton, m_onYes);
            SetNoTitle(Term(DeclineTerm, "No, thanks"));
            MultiplierNoButton?.SceneObject.SetActive(true);
            Wire(MultiplierNoButton, m_onNo);
            return;
        }

        if (data.IsWin)
        {
            OfferGroup?.SetActive(false);
            MultiplierNoButton?.SceneObject.SetActive(false);
            NoOfferGroup?.SetActive(true);
            NoMultiplierContinue?.SceneObject.SetActive(true);
            Wire(NoMultiplierContinue, m_onContinue);
        }
        else
        {
            OfferGroup?.SetActive(false);
            NoMultiplierContinue?.SceneObject.SetActive(false);
            NoOfferGroup?.SetActive(true);
            SetNoTitle(TakeCoinsText(data.SoftMoneyProfit));
            MultiplierNoButton?.SceneObject.SetActive(true);
            Wire(MultiplierNoButton, m_onNo);
        }

        if (IsReplayButton && NoMultiplierReplay != null)
        {
            NoMultiplierReplay.SceneObject.SetActive(true);
            Wire(NoMultiplierReplay, m_onReplay);
        }
    }

    public void OnMultiplierYes()
    {
        if (m_received || m_videoRunning || Data == null)
        {
            return;
        }

        // Captured now, so that the callbacks carry the show that asked for the video, not the one
        // current when they run.
        var show = m_showCount;
        // Set before the ad call, so a callback that comes during the call is not overwritten
        // afterwards.
        m_videoRunning = true;
        SetButtonsInteractable(false);
        // Two of the callbacks only end the video; the third pays. Ending first does not block a
        // later reward, because m_received alone marks the coins as taken.
        Ads.TryShowRewardedVideo(() => EndVideo(show), null, () => OnRewarded(show), _ => EndVideo(show), PlacementPopupName);
    }

    public void OnNoThanks()
    {
        if (m_received || m_videoRunning || Data == null)
        {
            return;
        }

        SendOffer(OfferSkipEvent);
        // Stops at int.MaxValue, where adding 1 would wrap round to a negative index. The session
        // filler passes the raised index on when it asks for the next multiplier.
        ResultScreenData.ProfitMultiplierTryIndex = ResultScreenData.ProfitMultiplierTryIndex == int.MaxValue ? int.MaxValue : ResultScreenData.ProfitMultiplierTryIndex + 1;
        SaveTryIndex();
        // Declining pays the plain profit, without the multiplier.
        AddMoneyFromTag(Data.SoftMoneyProfit, MultiplierNoButton);
    }

    public void OnContinue()
    {
        if (m_received || m_videoRunning || Data == null)
        {
            return;
        }

        AddMoneyFromTag(Data.SoftMoneyProfit, NoMultiplierContinue);
    }

    public void OnReplay()
    {
        if (m_received || m_videoRunning)
        {
            return;
        }

        // The replay is this show's decision: a second press restarts nothing more. A loss's coins are the player's
        // whichever way it leaves, paid here without the flight (the card goes with the restart).
        m_received = true;
        if (Data is { IsWin: false, SoftMoneyProfit: > 0 } data)
        {
            User.CoinsCount += data.SoftMoneyProfit;
            User.Save();
        }

        LevelResult?.OnLevelRestart();
    }

    /// <summary>The decline button's label after a loss, with the coins it takes.</summary>
    public string TakeCoinsText(int coins)
    {
        var format = Term(TakeCoinsTerm, "Take {0} coins");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, GameStrings.GetMoneyShortVariant(coins, "0"));
        }
        catch (FormatException)
        {
            Engine.Log.Warning($"The term \"{TakeCoinsTerm}\" is not a format with one number: \"{format}\".");
            return string.Format(CultureInfo.InvariantCulture, "Take {0} coins", GameStrings.GetMoneyShortVariant(coins, "0"));
        }
    }

    public override void HideWidget(bool immediate)
    {
        // Undoes what ShowWidget wired in any of the layouts; removing a handler that was not
        // added does no harm.
        Unwire(MultiplierYesButton, m_onYes);
        Unwire(MultiplierNoButton, m_onNo);
        Unwire(NoMultiplierContinue, m_onContinue);
        Unwire(NoMultiplierReplay, m_onReplay);
        base.HideWidget(immediate);
    }

    protected override void OnDisable()
    {
        // Takes down the coins panel that ShowWidget opened; the pattern also fails for a null
        // manager, so the optional dependency needs no separate check.
        if (UiManager is { IsDestroyed: false } manager && manager.IsShow(UIPanels.CoinsPanel))
        {
            try
            {
                manager.HidePanel(UIPanels.CoinsPanel);
            }
            catch (ObjectDisposedException)
            {
                // The program is closing: the containers went first and the panels go with their scene.
            }
        }
    }

    private string Term(string key, string english)
    {
        var text = Localization?.Get(key);
        return string.IsNullOrEmpty(text) || text == key ? english : text;
    }

    private void SetNoTitle(string text)
    {
        if (MultiplierNoTitleText != null)
        {
            MultiplierNoTitleText.Text = text;
        }
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        // Removed first, so a widget shown twice without a hide still runs the handler once per
        // press.
        button.OnClick.RemoveListener(handler);
        button.OnClick.AddListener(handler);
    }

    private static void Unwire(Button? button, Action handler) => button?.OnClick.RemoveListener(handler);

    private void OnRewarded(int show)
    {
        m_videoRunning = false;
        SetButtonsInteractable(true);
        // A reward pays only in the show that asked for it, and only while the coins are untaken.
        if (show != m_showCount || m_received || Data == null)
        {
            return;
        }

        SendOffer(OfferAcceptEvent);
        // Accepting starts the tries again from 0, whereas OnNoThanks counts them up.
        ResultScreenData.ProfitMultiplierTryIndex = 0;
        SaveTryIndex();
        // 150 coins with multiplier 3 pay 450; a multiplier of 0 counts as 1, and a negative
        // profit pays 0.
        AddMoneyFromTag(MultipliedCoins(Data.SoftMoneyProfit, Data.Multiplier), MultiplierYesButton);
    }

    private void EndVideo(int show)
    {
        // The end of an earlier show's video must not release the buttons while a later one runs.
        if (show != m_showCount)
        {
            return;
        }

        m_videoRunning = false;
        SetButtonsInteractable(true);
    }

    private void AddMoneyFromTag(long coins, Button? from)
    {
        // Set before anything else, so whatever the signal or the coin change sets off cannot pay
        // a second time.
        m_received = true;
        var show = m_showCount;
        var panelShown = UiManager != null && UiManager.IsShow(UIPanels.CoinsPanel);

        // Without coins there is nothing to fly: an awaiter would only wait for a change that never comes.
        if (panelShown && coins > 0)
        {
            // Fired before CoinsCount changes, because the awaiter waits for that change. It gets
            // the pressed button's rectangle, or null without a button, and its callback hides the
            // widget.
            var tag = from?.SceneObject.GetComponent<RectTransform>();
            SignalBus().Fire(new CoinsAwaiter(coins, tag, () => HideAfterCoins(show)));
        }

        if (coins > 0)
        {
            User.CoinsCount += coins;

            // Saved at once: a window closed while the coins still fly keeps them (a refused write is logged by storage).
            User.Save();
        }

        // With no coins or no coins panel, no awaiter was fired and nothing would hide the widget
        // later, so it is hidden here. 50 coins without a panel are still added and saved above.
        if (coins == 0 || !panelShown)
        {
            Engine.Log.Warning(NoMoneyWarning);
            HideWidget(false);
        }
    }

    private void HideAfterCoins(int show)
    {
        // The coins may land after the widget was hidden or shown again; that later show must stay
        // open.
        if (show == m_showCount && IsShowed.CurrentValue)
        {
            HideWidget(false);
        }
    }

    private void SaveTryIndex() => ResultScreenData.Save();

    private void SendOffer(string eventName) =>
        Analytics.CustomEvent(eventName, new Dictionary<string, object?> { ["popup_name"] = PlacementPopupName }, AnalyticsType.Default, true);

    private void SetButtonsInteractable(bool interactable)
    {
        // Both variants are covered, so the result does not depend on IsShortNoMultiplier; buttons
        // that are not set are passed over.
        foreach (var button in new[] { MultiplierYesButton, MultiplierNoButton, NoMultiplierContinueLong, NoMultiplierContinueShort, NoMultiplierReplayLong, NoMultiplierReplayShort })
        {
            if (button != null)
            {
                button.Interactable = interactable;
            }
        }
    }

    /// <summary>
    /// Checked at the moment of use: the bus is needed only when coins fly to the panel.
    /// </summary>
    private Zarvo.Platform.Signals.SignalBus SignalBus() => m_signalBus ?? throw new InvalidOperationException("The coin widget has no signal bus injected.");
}
