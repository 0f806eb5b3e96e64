namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>One level and sub-level's fights: starts, ends, the median start-to-end time and what a win took and paid.</summary>
public sealed record LevelRow(long? Level, string SubLevel, long Starts, long Wins, long Losses, double? AttemptsPerWin, double? MedianFightMs, long CoinsEarned)
{
    /// <summary>Wins over ended fights; null before any ended.</summary>
    public double? WinRate => Wins + Losses == 0 ? null : (double)Wins / (Wins + Losses);
}
