using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.GameCore;

/// <summary>
/// The authored level list and the strategy for indexes past its end. The list can be replaced remotely
/// ("levels_config_list"); a replacement that breaks the list's rules is refused, logged, and the authored list stays.
/// </summary>
public class LevelsConfig : Analytics.RemoteConfig.RemoteConfig
{
    public const string LevelsRemoteKey = "levels_config_list";

    [RemoteJSONField(LevelsRemoteKey, typeof(List<LevelConfig>))]
    private List<LevelConfig> m_levels = new();

    private RepeatLevelsConfig? m_repeatLevelsConfig;
    private List<LevelConfig> m_checked;
    private List<LevelConfig> m_authored;
    private LevelsConfigAddressable? m_table;
    private ILog? m_log;

    public LevelsConfig()
    {
        m_checked = m_levels;
        m_authored = m_levels;
    }

    /// <summary>
    /// The levels in play order. A list the remote configuration put in since the last look is checked first;
    /// a list set here in code is taken as written.
    /// </summary>
    public List<LevelConfig> Levels
    {
        get
        {
            if (!ReferenceEquals(m_levels, m_checked))
            {
                Check();
            }

            return m_levels;
        }

        set
        {
            // The list set in code is also what a refused remote list falls back to.
            m_levels = value ?? new List<LevelConfig>();
            m_checked = m_levels;
            m_authored = m_levels;
        }
    }

    /// <summary>"Queue", "Random", "RandomUnique", or empty for the built-in cycle of the repeatable levels.</summary>
    public string RepeatStrategy { get; set; } = string.Empty;

    public RepeatLevelsConfig? RepeatLevelsConfig => m_repeatLevelsConfig;

    /// <summary>Where the list came from, for messages (the content file's name).</summary>
    [JsonIgnore]
    public string Source { get; set; } = "LevelsConfig";

    /// <summary>The rule breaks of a level list against the asset table, one message each; empty when it is sound.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<LevelConfig>? levels, LevelsConfigAddressable? table)
    {
        var problems = new List<string>();
        if (levels == null || levels.Count == 0)
        {
            problems.Add("the list is empty");
            return problems;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.SubLevels == null || level.SubLevels.Count == 0)
            {
                problems.Add($"level {i} ('{level.LevelId}') has no sub-levels");
                continue;
            }

            foreach (var id in level.SubLevels)
            {
                if (table != null && !table.Contains(id))
                {
                    problems.Add($"level {i} ('{level.LevelId}') names sub-level '{id}', which the level asset table does not have");
                }
            }
        }

        return problems;
    }

    /// <summary>What the game logs when a remote list breaks the rules and the authored one stays.</summary>
    public static string RefusalMessage(IReadOnlyList<string> problems, int authoredCount) =>
        $"Remote '{LevelsRemoteKey}' refused ({string.Join("; ", problems)}); the authored list of {authoredCount} levels is used.";

    /// <summary>Checks the authored list and keeps it as the fallback; sets up the repeat strategy, injected from the container.</summary>
    public void Attach(LevelsConfigAddressable table, ILog log, DiContainer? container)
    {
        ArgumentNullException.ThrowIfNull(table);
        m_table = table;
        m_log = log;
        var problems = Problems(m_levels, table);
        foreach (var problem in problems)
        {
            log.Error($"Configuration {Source}: field 'Levels': {problem}.");
        }

        // The authored list keeps only what can be played; an unusable list is a content fault, logged above.
        m_authored = m_levels.Where(l => l.SubLevels is { Count: > 0 } && l.SubLevels.All(table.Contains)).ToList();
        m_levels = m_authored;
        m_checked = m_levels;
        m_repeatLevelsConfig = RepeatStrategy switch
        {
            "" or null => null,
            "Queue" => new RepeatQueueLevelsConfig(),
            "Random" => new RepeatRandomLevelsConfig(),
            "RandomUnique" => new RepeatRandomUniqueLevelsConfig(),
            _ => Unknown(log),
        };
        if (m_repeatLevelsConfig != null)
        {
            container?.Inject(m_repeatLevelsConfig);
        }
    }

    public virtual LevelConfig GetLevelConfig(int levelIndex)
    {
        if (TryGetLevelConfig(out var config, levelIndex))
        {
            return config;
        }

        var levels = Levels;
        if (levels.Count == 0)
        {
            throw new InvalidOperationException($"Configuration {Source}: no playable level.");
        }

        // A negative index (a bad debug entry) counts as the first level.
        if (levelIndex < 0)
        {
            return levels[0];
        }

        return m_repeatLevelsConfig != null ? m_repeatLevelsConfig.GetRepeatLevel(levelIndex, levels) : GetRepeatLevel(levelIndex);
    }

    public virtual bool TryGetLevelConfig(out LevelConfig levelConfig, int index)
    {
        var levels = Levels;
        if (index >= 0 && index < levels.Count)
        {
            levelConfig = levels[index];
            return true;
        }

        levelConfig = null!;
        return false;
    }

    /// <summary>The built-in strategy: the repeatable levels in list order (every level when none is marked).</summary>
    public virtual LevelConfig GetRepeatLevel(int level)
    {
        var levels = Levels;
        var repeat = levels.Where(l => l.RepeatLevel).ToList();
        if (repeat.Count == 0)
        {
            repeat = levels;
        }

        var n = levels.Count;
        return repeat[(int)((((long)level - n) % repeat.Count + repeat.Count) % repeat.Count)];
    }

    /// <summary>Writes the list as JSON to the log (developer action).</summary>
    public void ToJson(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Info(JsonConvert.SerializeObject(Levels, Formatting.Indented));
    }

    private RepeatLevelsConfig? Unknown(ILog log)
    {
        log.Error($"Configuration {Source}: field 'RepeatStrategy': '{RepeatStrategy}' is not one of Queue, Random, RandomUnique; the repeatable levels are cycled in order.");
        return null;
    }

    private void Check()
    {
        var problems = Problems(m_levels, m_table);
        if (problems.Count > 0)
        {
            m_log?.Error(RefusalMessage(problems, m_authored.Count));
            m_levels = m_authored;
        }
        else
        {
            m_log?.Info($"Remote '{LevelsRemoteKey}': {m_levels.Count} levels.");
        }

        m_checked = m_levels;
    }

    /// <summary>One level: its id, whether it is played again after the list, and its sub-level ids in play order.</summary>
    public sealed class LevelConfig
    {
        [JsonProperty("level_id")]
        [RemoteAlias("LevelId")]
        public string LevelId { get; set; } = string.Empty;

        [JsonProperty("repeat_level")]
        [RemoteAlias("RepeatLevel")]
        public bool RepeatLevel { get; set; } = true;

        [JsonProperty("sublevel_ids")]
        [RemoteAlias("SubLevels")]
        [LevelId]
        public List<string> SubLevels { get; set; } = new();
    }
}
