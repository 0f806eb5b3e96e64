/*
 * Runs one revive offer from show to decision. ShowPanel resets the state and starts the
 * countdown; after that a revive button, the decline button or the timer's end decides. The paid
 * path goes from OnRestartLevel through the ad callbacks to RestartLevel, while the others end in
 * OnReturnToMenu. m_decided lets one decision through per show, m_videoRunning blocks input during
 * a video, and m_showCount ties callbacks to the show that started them. Initialize must run
 * before the buttons respond.
 */
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Core.UI;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.ResultScreen.Panels;

/// <summary>
/// The revive offer after a lost level: a rewarded video restarts the level, declining or the end of the countdown
/// moves on. One decision per show; the buttons do nothing and the countdown waits while the video plays.
/// </summary>
public class LosePanel : UiPanel<LosePanelData>
{
    public const string PopupName = "level_revive";

    /// <summary>
    /// The same delegate instances serve adding and removing, so DeInitialize takes off just what
    /// Wire put on.
    /// </summary>
    private readonly Action m_onRestart;
    private readonly Action m_onDecline;
    private bool m_decided;
    private bool m_videoRunning;
    private int m_showCount;

    public LosePanel()
    {
        m_onRestart = OnRestartLevel;
        m_onDecline = OnReturnToMenu;
    }

    public bool IsReviveButtonSmall { get; set; }

    public Button? ReviveSmallButton { get; set; }

    public Button? ReviveDefaultButton { get; set; }

    /// <summary>The decline button (authored binding to <see cref="OnReturnToMenu"/>).</summary>
    public Button? DeclineButton { get; set; }

    public TimerWidget? TimerWidget { get; set; }

    [Inject]
    public IAds Ads { get; set; } = null!;

    [Inject]
    public IAnalytics Analytics { get; set; } = null!;

    [Inject]
    public ResultScreenConfig ResultScreenConfig { get; set; } = null!;

    [Inject(Optional = true)]
    public ILevelResult? LevelResult { get; set; }

    /// <summary>
    /// When false, as in RestartPanel, a revive click skips the video and neither the accept nor
    /// the skip event is sent.
    /// </summary>
    public virtual bool RestartNeedRv => true;

    public bool VideoRunning => m_videoRunning;

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        ReviveSmallButton?.SceneObject.SetActive(IsReviveButtonSmall);
        ReviveDefaultButton?.SceneObject.SetActive(!IsReviveButtonSmall);
        Wire(ReviveSmallButton, m_onRestart);
        Wire(ReviveDefaultButton, m_onRestart);
        Wire(DeclineButton, m_onDecline);
    }

    public override void DeInitialize()
    {
        ReviveSmallButton?.OnClick.RemoveListener(m_onRestart);
        ReviveDefaultButton?.OnClick.RemoveListener(m_onRestart);
        DeclineButton?.OnClick.RemoveListener(m_onDecline);
        base.DeInitialize();
    }

    public override void ShowPanel(bool showInstance)
    {
        base.ShowPanel(showInstance);
        m_decided = false;
        m_videoRunning = false;
        // Raising the count makes callbacks of a video started in an earlier show stale.
        m_showCount++;
        SetInteractable(true);
        Send(MoneyProfitWidget.OfferShowEvent);
        TimerWidget?.ShowWidget(new TimerWidgetData { Seconds = ResultScreenConfig.RetryTimerSeconds, EventTimerFinished = OnTimerFinished }, false);
    }

    public override void HidePanel(bool hideInstance)
    {
        base.HidePanel(hideInstance);
        TimerWidget?.HideWidget(false);
    }

    public override void Tick() => base.Tick();

    /// <summary>The revive buttons: a free restart at once, or a rewarded video first.</summary>
    public virtual void OnRestartLevel()
    {
        if (m_decided || m_videoRunning)
        {
            return;
        }

        if (!RestartNeedRv)
        {
            RestartLevel();
            return;
        }

        Send(MoneyProfitWidget.OfferAcceptEvent);
        // Captured by the callbacks: if show 1 started the video and the panel is now in show 2,
        // the late result neither unlocks the buttons nor restarts the level.
        var show = m_showCount;
        // Set before the ad call, so that a callback arriving during the call itself already finds
        // a running video to end.
        m_videoRunning = true;
        SetInteractable(false);
        if (TimerWidget != null)
        {
            TimerWidget.IsPaused = true;
        }

        // The first callback to arrive ends the video and later ones find it ended, but only the
        // third argument also restarts the level.
        Ads.TryShowRewardedVideo(() => EndVideo(show), null, () =>
        {
            EndVideo(show);
            if (show == m_showCount)
            {
                RestartLevel();
            }
        }, _ => EndVideo(show), PopupName);
    }

    public virtual void RestartLevel()
    {
        // Still needed after a video: once EndVideo has unlocked the buttons, a decline can come
        // in before the reward callback.
        if (m_decided)
        {
            return;
        }

        // Marked before hiding, so a click or timer end raised while the panel closes cannot
        // decide again.
        m_decided = true;
        InvokeHidePanel();
        LevelResult?.OnLevelRestart();
    }

    /// <summary>The decline button and the end of the countdown.</summary>
    public void OnReturnToMenu()
    {
        if (m_decided || m_videoRunning)
        {
            return;
        }

        m_decided = true;
        if (RestartNeedRv)
        {
            Send(MoneyProfitWidget.OfferSkipEvent);
        }

        InvokeHidePanel();
        Data?.EventReturnToMenu?.Invoke();
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button != null)
        {
            // Removing first keeps a repeated Initialize from adding the handler twice.
            button.OnClick.RemoveListener(handler);
            button.OnClick.AddListener(handler);
        }
    }

    private void OnTimerFinished(TimerWidget timer) => OnReturnToMenu();

    private void EndVideo(int show)
    {
        // Ignores callbacks of an earlier show and repeats for a video already ended, so the
        // countdown resumes once per video.
        if (show != m_showCount || !m_videoRunning)
        {
            return;
        }

        m_videoRunning = false;
        SetInteractable(true);
        if (TimerWidget != null)
        {
            TimerWidget.IsPaused = false;
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (ReviveSmallButton != null)
        {
            ReviveSmallButton.Interactable = interactable;
        }

        if (ReviveDefaultButton != null)
        {
            ReviveDefaultButton.Interactable = interactable;
        }

        if (DeclineButton != null)
        {
            DeclineButton.Interactable = interactable;
        }
    }

    private void Send(string eventName) =>
        Analytics.CustomEvent(eventName, new Dictionary<string, object?> { ["popup_name"] = PopupName }, AnalyticsType.Default, true);
}
