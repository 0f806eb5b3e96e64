/*
 * Formats one float from the shown data into a label on each show, and leaves the text alone when
 * label or data is missing.
 */
using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

public class TargetParameterWidget : UiAnimatedWidget<TargetParameterWidgetData>
{
    public TextLabel? TargetParameterValueText { get; set; }

    public string TargetParameterValueFormat { get; set; } = "{0:0.00} CpS";

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (TargetParameterValueText != null && Data != null)
        {
            // The current culture picks the decimal separator: 1.5 gives "1.50 CpS" or "1,50 CpS".
            TargetParameterValueText.Text = string.Format(CultureInfo.CurrentCulture, TargetParameterValueFormat, Data.TargetParameterValue);
        }
    }
}
