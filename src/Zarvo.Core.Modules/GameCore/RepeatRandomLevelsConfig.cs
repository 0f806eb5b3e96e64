using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Randomness;

namespace Zarvo.GameCore;

/// <summary>A repeatable level drawn with the level index as seed: the same index always gives the same level.</summary>
public sealed class RepeatRandomLevelsConfig : RepeatLevelsConfig
{
    [Inject]
    private readonly GlobalRandom m_random = null!;

    public override LevelsConfig.LevelConfig GetRepeatLevel(int level, IReadOnlyList<LevelsConfig.LevelConfig> levels)
    {
        var repeat = Repeatable(levels);
        using (new PredictableRandom(m_random, level))
        {
            return repeat[m_random.Range(0, repeat.Count)];
        }
    }
}
