/*
 * Tells StarsWidget how many stars to lay out and light, and how.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class StarsWidgetData : UIPanelData
{
    public int AllStarsCount { get; set; }

    public int ActiveStarsCount { get; set; }

    public bool IsAnimate { get; set; }
}
