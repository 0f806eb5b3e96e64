/*
 * Each show restarts the countdown from the data's seconds, as a routine that draws, waits a frame
 * and subtracts that frame's time. A run that reaches zero and a show that cannot start both end
 * in Finish, which invokes the data's callback. HideWidget stops the routine without invoking it.
 */
using System.Collections;
using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Routines;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>
/// A countdown on scaled game time: the whole seconds left as text and a draining ring. It can be paused (the lose
/// panel pauses it while a rewarded video plays, so the offer does not run out behind the video).
/// </summary>
public class TimerWidget : UiAnimatedWidget<TimerWidgetData>
{
    private Routine? m_countdown;
    private float m_remaining;
    /// <summary>
    /// The number last written, so the label changes only with the whole second; int.MinValue lets
    /// the first write through.
    /// </summary>
    private int m_shownSeconds = int.MinValue;

    public TextLabel? TimeText { get; set; }

    public Image? ProgressImage { get; set; }

    public bool IsPaused { get; set; }

    public float Remaining => m_remaining;

    public bool IsRunning => m_countdown != null;

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        StopCountdown();
        IsPaused = false;
        var data = Data;
        var seconds = data?.Seconds ?? 0f;
        m_remaining = seconds;
        // Here the callback runs inside ShowWidget, before the caller gets control back.
        if (seconds <= 0f || !IsActiveAndEnabled)
        {
            Finish(data);
            return;
        }

        m_countdown = StartRoutine(Countdown(data!, seconds));
    }

    public override void HideWidget(bool immediate)
    {
        StopCountdown();
        base.HideWidget(immediate);
    }

    private void StopCountdown()
    {
        StopRoutine(m_countdown);
        m_countdown = null;
    }

    private IEnumerator Countdown(TimerWidgetData data, float seconds)
    {
        while (m_remaining > 0f)
        {
            // Rounded up, so 2.1 seconds left reads 3 and 0 waits for the end; 2.5 left of 10
            // fills the ring to 0.25.
            Show((int)MathF.Ceiling(m_remaining), m_remaining / seconds);
            yield return null;
            if (!IsPaused)
            {
                m_remaining -= Engine.Time.DeltaTime;
            }
        }

        // Cleared before the callback, so IsRunning is already false there and a callback that
        // shows the timer again keeps its new routine.
        m_countdown = null;
        Finish(data);
    }

    private void Finish(TimerWidgetData? data)
    {
        m_remaining = 0f;
        Show(0, 0f);
        data?.EventTimerFinished?.Invoke(this);
    }

    private void Show(int seconds, float fill)
    {
        if (TimeText != null && seconds != m_shownSeconds)
        {
            m_shownSeconds = seconds;
            TimeText.Text = seconds.ToString("0", CultureInfo.CurrentCulture);
        }

        if (ProgressImage != null)
        {
            ProgressImage.FillAmount = fill;
        }
    }
}
