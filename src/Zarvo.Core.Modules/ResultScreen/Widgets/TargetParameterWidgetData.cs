/*
 * Carries the float that TargetParameterWidget formats into its label.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class TargetParameterWidgetData : UIPanelData
{
    public float TargetParameterValue { get; set; }
}
