/*
 * Carries the rank for LeaderboardPositionWidget; 1 is first, 0 shows nothing.
 */
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

public class LeaderboardPositionData : UIPanelData
{
    public int Position { get; set; }
}
