namespace Zarvo.GameCore;

/// <summary>Picks the level played at an index past the end of the authored list.</summary>
public abstract class RepeatLevelsConfig : Analytics.RemoteConfig.RemoteConfig
{
    /// <param name="level">the level index, at least the number of <paramref name="levels"/></param>
    public abstract LevelsConfig.LevelConfig GetRepeatLevel(int level, IReadOnlyList<LevelsConfig.LevelConfig> levels);

    /// <summary>The levels marked repeatable, in list order; every level when none is (so the game never runs out).</summary>
    protected static IReadOnlyList<LevelsConfig.LevelConfig> Repeatable(IReadOnlyList<LevelsConfig.LevelConfig> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var repeat = levels.Where(l => l.RepeatLevel).ToList();
        return repeat.Count > 0 ? repeat : levels;
    }

    /// <summary>Index past the end mapped into 0..count−1, also for an index below the list's length.</summary>
    protected static int Cycle(int level, int length, int count) => (int)(((long)level - length) % count + count) % count;
}
