using Zarvo.Storage;

namespace Zarvo.Meta;

/// <summary>
/// The daily gift: one per calendar day of the program's clock (in its local time zone), the reward growing with the
/// streak of days in a row and starting over after a missed day. Its record is stored under this class's full name.
/// </summary>
public sealed class DailyGiftModel : DataModel<DailyGift>, IAutoBindDataModel
{
    /// <summary>The reward configs by the streak's day (1 first), then round again: the chest crowns each week.</summary>
    public static IReadOnlyList<string> RewardsByDay { get; } = ["Coins", "Coins", "Crystals", "Coins", "Crystals", "Coins", "coin_chest"];

    /// <summary>The calendar day of <paramref name="clock"/>'s now, in the clock's own time zone.</summary>
    public static int Today(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var local = TimeZoneInfo.ConvertTime(clock.GetUtcNow(), clock.LocalTimeZone);
        return DateOnly.FromDateTime(local.DateTime).DayNumber;
    }

    /// <summary>
    /// Whether a gift is waiting on <paramref name="today"/>. A clock set back before the last gift gives none until
    /// that day has passed again, so turning the date back and forth gains nothing.
    /// </summary>
    public bool IsDue(int today) => today > Data.LastDay;

    /// <summary>The streak's day the gift of <paramref name="today"/> counts as: one more after yesterday's, else 1.</summary>
    public int StreakDay(int today) => Data.LastDay != DailyGift.Never && today - 1 == Data.LastDay ? Data.Streak + 1 : 1;

    /// <summary>The name of the reward config the gift of <paramref name="today"/> grants.</summary>
    public string RewardFor(int today) => RewardsByDay[(StreakDay(today) - 1) % RewardsByDay.Count];

    /// <summary>Marks <paramref name="today"/>'s gift taken (in memory; the caller saves). False when none was due.</summary>
    public bool MarkTaken(int today)
    {
        if (!IsDue(today))
        {
            return false;
        }

        Data.Streak = StreakDay(today);
        Data.LastDay = today;
        return true;
    }
}
