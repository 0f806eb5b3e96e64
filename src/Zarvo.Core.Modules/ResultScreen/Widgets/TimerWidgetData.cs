/*
 * Gives TimerWidget its duration and the callback for its end.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class TimerWidgetData : UIPanelData
{
    public float Seconds { get; set; }

    public Action<TimerWidget>? EventTimerFinished { get; set; }
}
