namespace Zarvo.GameCore;

/// <summary>Cycles the repeatable levels in list order, answering the first level carrying the chosen id.</summary>
public sealed class RepeatQueueLevelsConfig : RepeatLevelsConfig
{
    public override LevelsConfig.LevelConfig GetRepeatLevel(int level, IReadOnlyList<LevelsConfig.LevelConfig> levels)
    {
        var repeat = Repeatable(levels);
        var id = repeat[Cycle(level, levels.Count, repeat.Count)].LevelId;
        return levels.First(l => string.Equals(l.LevelId, id, StringComparison.Ordinal));
    }
}
