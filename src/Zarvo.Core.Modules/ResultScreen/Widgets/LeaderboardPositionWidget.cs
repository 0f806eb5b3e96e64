/*
 * Shows a rank as ordinal text, with a crown for first place only. ShowWidget takes the position
 * from the data and GetPositionText looks up its format.
 */
using System.Globalization;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

public class LeaderboardPositionWidget : UiAnimatedWidget<LeaderboardPositionData>
{
    public Image? CrownImage { get; set; }

    public TextLabel? PositionText { get; set; }

    /// <summary>
    /// Entry i serves position i + 1: 4 gives "4th", 5 gives an empty text. A longer table covers
    /// more ranks.
    /// </summary>
    public string[] OrdinalNumbers { get; set; } = { "{0}st!", "{0}nd", "{0}rd", "{0}th" };

    /// <summary>The ordinal text of a position; empty beyond the table, and for positions below 1, which have no entry.</summary>
    public string GetPositionText(int position) =>
        position >= 1 && position <= OrdinalNumbers.Length
            ? string.Format(CultureInfo.CurrentCulture, OrdinalNumbers[position - 1], position)
            : string.Empty;

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        // Missing data counts as position 0, which has neither text nor crown.
        var position = Data?.Position ?? 0;
        CrownImage?.SceneObject.SetActive(position == 1);
        if (PositionText != null)
        {
            PositionText.Text = GetPositionText(position);
        }
    }
}
