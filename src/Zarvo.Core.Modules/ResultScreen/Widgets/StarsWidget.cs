/*
 * Sizes the row of cells to the data, lays it out, then lights the leading cells through
 * UIStarElement, all at once or staggered.
 */
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Utils;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>A row of star cells along a curve; the won ones light up one after another.</summary>
public class StarsWidget : UiAnimatedWidget<StarsWidgetData>
{
    public UICurveLayoutGroup? UiCurveLayoutGroup { get; set; }

    public float AnimationStarsDelay { get; set; } = 0.5f;

    public float AnimationStarDelay { get; set; } = 0.2f;

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (UiCurveLayoutGroup == null || Data == null || UiCurveLayoutGroup.SceneObject.GetComponent<RectTransform>() is not { } row)
        {
            return;
        }

        UICells.SetupCellsCount(row, Math.Max(0, Data.AllStarsCount));
        UiCurveLayoutGroup.UpdateLayout();
        var cells = UICells.GetActiveCells(row);
        // Bounded by both counts: 3 cells with 5 won stars light 3, and a negative won count
        // lights none.
        for (var i = 0; i < cells.Count && i < Data.ActiveStarsCount; i++)
        {
            // A cell without a star element is skipped but still uses up its index, so later stars
            // keep their delays.
            if (cells[i].SceneObject.GetComponent<UIStarElement>() is not { } star)
            {
                continue;
            }

            if (Data.IsAnimate)
            {
                // With the defaults the stars start 0.5, 0.7 and 0.9 seconds after the show.
                star.Show(AnimationStarsDelay + (AnimationStarDelay * i));
            }
            else
            {
                star.ShowForce();
            }
        }
    }
}
