using Zarvo.Storage;

namespace Zarvo.Meta;

/// <summary>The daily gift's stored record: the last calendar day a gift was taken and the run of days before it.</summary>
public sealed class DailyGift : IValidatedRecord
{
    /// <summary>No gift taken yet.</summary>
    public const int Never = -1;

    /// <summary>The calendar day the last gift was taken, as <see cref="DateOnly.DayNumber"/>; <see cref="Never"/> before the first.</summary>
    public int LastDay { get; set; } = Never;

    /// <summary>Days in a row a gift was taken, the last one included; 0 before the first.</summary>
    public int Streak { get; set; }

    public string? FindProblem()
    {
        if (LastDay < Never || LastDay > DateOnly.MaxValue.DayNumber)
        {
            return $"LastDay {LastDay} is no calendar day";
        }

        if (Streak < 0 || (LastDay == Never) != (Streak == 0))
        {
            return $"Streak {Streak} does not go with LastDay {LastDay}";
        }

        return null;
    }
}
