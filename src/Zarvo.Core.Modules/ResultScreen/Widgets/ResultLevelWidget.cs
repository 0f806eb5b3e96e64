/*
 * Writes the level number from the shown data into a label, through a replaceable format, each
 * time the widget is shown; without a label or data the text is left alone.
 */
using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

public class ResultLevelWidget : UiAnimatedWidget<ResultLevelWidgetData>
{
    public TextLabel? LevelText { get; set; }

    public string LevelTextFormat { get; set; } = "Level {0}";

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (LevelText != null && Data != null)
        {
            LevelText.Text = string.Format(CultureInfo.CurrentCulture, LevelTextFormat, Data.LevelNumber);
        }
    }
}
