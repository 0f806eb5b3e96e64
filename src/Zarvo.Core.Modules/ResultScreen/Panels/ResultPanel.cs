using R3;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.Waiting;
using Zarvo.GameCore;
using Zarvo.Platform.Scenes;

namespace Zarvo.ResultScreen.Panels;

/// <summary>
/// The level's outcome as queues of widgets: in each queue the first widget with its data shows at once and each
/// later one when the one before it starts to hide. A widget without its data is skipped, and its queue goes on
/// past it. Queues run side by side; every wait ends with the panel's hide.
/// </summary>
public class ResultPanel : UiPanelWithArgs<ResultScreenModule, SessionArgs>
{
    public SceneObject? RaysElement { get; set; }

    public List<ResultWidgetQueue> ResultWidgetQueues { get; } = new();

    public SubscribersContainer Subscribers { get; } = new();

    public SessionArgs? SessionArgs => Args;

    public override void ShowPanel(bool showInstance)
    {
        base.ShowPanel(showInstance);
        RaysElement?.SetActive(true);
        HideAllWidgets();
        foreach (var queue in ResultWidgetQueues)
        {
            ShowWidgetsFromQueue(queue);
        }
    }

    public override void HidePanel(bool hideInstance)
    {
        Subscribers.FreeAllSubscribers();
        HideAllWidgets();
        RaysElement?.SetActive(false);
        base.HidePanel(hideInstance);
    }

    protected override void OnDestroy() => Subscribers.FreeAllSubscribers();

    private void ShowWidgetsFromQueue(ResultWidgetQueue queue)
    {
        UiAnimatedWidget? previous = null;
        foreach (var widget in queue.ResultWidgetItems)
        {
            if (widget == null || widget.IsDestroyed)
            {
                continue;
            }

            UIPanelData? data = null;
            if (widget.RequiredPanelDataType is { } type)
            {
                data = Args?.GetWidgetArgs(type);
                if (data == null)
                {
                    widget.SceneObject.SetActive(false);
                    continue;
                }
            }

            if (previous == null)
            {
                Show(widget, data);
            }
            else
            {
                WaitThenShow(previous, widget, data);
            }

            previous = widget;
        }
    }

    private void WaitThenShow(UiAnimatedWidget previous, UiAnimatedWidget widget, UIPanelData? data)
    {
        widget.SceneObject.SetActive(false);
        var seenShowing = false;
        Subscribers.Subscribe(previous.IsShowed, showed =>
        {
            if (showed)
            {
                seenShowing = true;
                return;
            }

            if (!seenShowing)
            {
                return;
            }

            seenShowing = false;
            Subscribers.FreeSubscribers(previous);
            Show(widget, data);
        }, previous);
    }

    private static void Show(UiAnimatedWidget widget, UIPanelData? data)
    {
        widget.SceneObject.SetActive(true);
        widget.ShowWidget(data, false);
    }

    private void HideAllWidgets()
    {
        foreach (var queue in ResultWidgetQueues)
        {
            foreach (var widget in queue.ResultWidgetItems)
            {
                if (widget is { IsDestroyed: false } && widget.SceneObject.ActiveSelf)
                {
                    widget.HideWidget(true);
                }
            }
        }
    }

    /// <summary>One queue of widgets, played one after another.</summary>
    public sealed class ResultWidgetQueue
    {
        public List<UiAnimatedWidget> ResultWidgetItems { get; } = new();
    }
}
