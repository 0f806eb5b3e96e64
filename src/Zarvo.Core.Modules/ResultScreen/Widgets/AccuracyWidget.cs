/*
 * Shows a value as bar and text, either at once or by a routine that moves it from start to end.
 * ShowWidget draws the start value and then either jumps to the end value or starts Animate, which
 * waits, moves the bar frame by frame, waits again and raises the finished event on the data. Both
 * ways draw through ShowValue.
 */
using System.Collections;
using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Routines;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>A progress bar (an image's horizontal fill) with its value as text, optionally animated from start to end.</summary>
public class AccuracyWidget : UiAnimatedWidget<AccuracyData>
{
    private Routine? m_animation;

    public Image? ProgressSlider { get; set; }

    public TextLabel? ProgressValueText { get; set; }

    public string ProgressValueTextFormat { get; set; } = "{0:0}%";

    public float AnimationProgressDelay { get; set; } = 0.5f;

    public float AnimationProgressAfterDelay { get; set; } = 0.5f;

    public float AnimationProgressDuration { get; set; } = 1f;

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (Data == null)
        {
            return;
        }

        var data = Data;
        ShowValue(data.StartProgress, data.MaxProgress);
        if (!data.IsAnimate)
        {
            ShowValue(data.EndProgress, data.MaxProgress);
            return;
        }

        // A routine still running from an earlier show would draw over the new one.
        StopRoutine(m_animation);
        m_animation = StartRoutine(Animate(data));
    }

    private IEnumerator Animate(AccuracyData data)
    {
        yield return new WaitForSeconds(AnimationProgressDelay);
        var elapsed = 0f;
        while (elapsed < AnimationProgressDuration)
        {
            var t = AnimationProgressDuration > 0f ? elapsed / AnimationProgressDuration : 1f;
            // From 20 to 80 over 1 second, 0.25 seconds in gives t = 0.25 and 20 + 60 * 0.25 = 35.
            ShowValue(data.StartProgress + ((data.EndProgress - data.StartProgress) * t), data.MaxProgress);
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }

        // The loop stops before t reaches 1, so the exact end value is set here; a duration of 0
        // skips the loop and lands here directly.
        ShowValue(data.EndProgress, data.MaxProgress);
        yield return new WaitForSeconds(AnimationProgressAfterDelay);
        // Cleared before the event, so a handler that shows the widget again does not lose its new
        // routine.
        m_animation = null;
        data.RaiseAnimationProgressFinished();
    }

    private void ShowValue(float value, float max)
    {
        if (ProgressSlider != null)
        {
            // A bar without a maximum shows empty rather than dividing by zero.
            ProgressSlider.FillAmount = max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;
        }

        if (ProgressValueText != null)
        {
            // The text takes the value unclamped: 120 of 100 fills the bar to 1 but reads "120%".
            ProgressValueText.Text = string.Format(CultureInfo.CurrentCulture, ProgressValueTextFormat, value);
        }
    }
}
