using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>The coin widget's data: the session filler sets the multiplier and the outcome, the game the coins earned.</summary>
public class MoneyProfitData : UIPanelData
{
    public int Multiplier { get; set; }

    public bool IsWin { get; set; }

    public int SoftMoneyProfit { get; set; }

    public virtual bool HasMultiplier => Multiplier > 1;
}
