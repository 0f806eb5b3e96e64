/*
 * Carries the level number that ResultLevelWidget formats into its label.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class ResultLevelWidgetData : UIPanelData
{
    public int LevelNumber { get; set; }
}
