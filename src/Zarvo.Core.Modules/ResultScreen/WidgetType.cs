namespace Zarvo.ResultScreen;

/// <summary>Which widget records the session filler creates.</summary>
[Flags]
public enum WidgetType
{
    None = 0,
    Title = 1,
    MoneyProfit = 8,
    Level = 128,
}
