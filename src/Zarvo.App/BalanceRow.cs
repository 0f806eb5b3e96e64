namespace Zarvo.App;

/// <summary>One line of the balance table: a sub-level played by one strategy, and how its fights went.</summary>
public sealed record BalanceRow(int Number, string Id, BalanceRun.Strategy Strategy, int Fights, int Wins, int Flawless, float MedianSeconds, float LongestSeconds, int Capped)
{
    public double WinRate => Fights == 0 ? 0 : (double)Wins / Fights;

    public double FlawlessRate => Fights == 0 ? 0 : (double)Flawless / Fights;
}
