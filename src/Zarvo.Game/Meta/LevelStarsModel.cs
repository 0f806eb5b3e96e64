using Zarvo.Storage;

namespace Zarvo.Meta;

/// <summary>The best stars of each level, for the level map; its record is stored under this class's full name.</summary>
public sealed class LevelStarsModel : DataModel<LevelStars>, IAutoBindDataModel
{
    // A level index this far out is a bad argument, not a level: the record would grow without bound.
    private const int MaxLevels = 10_000;

    /// <summary>The best stars earned on level <paramref name="levelIndex"/>; 0 when never won.</summary>
    public int StarsOf(int levelIndex) => levelIndex >= 0 && levelIndex < Data.Best.Count ? Data.Best[levelIndex] : 0;

    /// <summary>Keeps <paramref name="stars"/> when they beat the level's best (in memory; the caller saves). True when they did.</summary>
    public bool Record(int levelIndex, int stars)
    {
        if (levelIndex is < 0 or >= MaxLevels || stars <= StarsOf(levelIndex))
        {
            return false;
        }

        while (Data.Best.Count <= levelIndex)
        {
            Data.Best.Add(0);
        }

        Data.Best[levelIndex] = Math.Min(stars, LevelStars.MaxStars);
        return true;
    }
}
