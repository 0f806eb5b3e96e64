/*
 * Tells ResultTitleWidget which group to show: win when true, otherwise lose.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class ResultTitleWidgetData : UIPanelData
{
    public bool IsWin { get; set; }
}
