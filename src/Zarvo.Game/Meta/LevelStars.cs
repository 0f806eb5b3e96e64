using Zarvo.Storage;

namespace Zarvo.Meta;

/// <summary>The stored record of the best stars earned on each level, by level index.</summary>
public sealed class LevelStars : IValidatedRecord
{
    public const int MaxStars = 3;

    /// <summary>Best stars by level index (0 for the first level); a level never won is 0 or past the end.</summary>
    public List<int> Best { get; set; } = new();

    public string? FindProblem()
    {
        for (var i = 0; i < Best.Count; i++)
        {
            if (Best[i] is < 0 or > MaxStars)
            {
                return $"Best[{i}] is {Best[i]}, not 0 to {MaxStars} stars";
            }
        }

        return null;
    }
}
