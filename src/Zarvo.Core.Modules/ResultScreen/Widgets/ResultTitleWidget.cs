/*
 * Switches between a win group and a lose group of scene objects each time the title is shown.
 */
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI;
using Zarvo.Platform.Scenes;

namespace Zarvo.ResultScreen.Widgets;

public class ResultTitleWidget : UiAnimatedWidget<ResultTitleWidgetData>
{
    public SceneObject? WinGroup { get; set; }

    public SceneObject? LoseGroup { get; set; }

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        // Without data the result counts as a loss.
        var win = Data?.IsWin ?? false;
        WinGroup?.SetActive(win);
        LoseGroup?.SetActive(!win);
    }
}
