/*
 * Checks which level is played for a given index, including indexes past the end of the list, and
 * how a remote list replaces the authored one. Config builds a LevelsConfig with a repeat strategy
 * and attaches it to an asset table, a log and a container holding the preferences and the random
 * generator. GetLevelConfig then answers from the list, or lets the strategy choose among the
 * repeatable levels. The unique order keeps its progress in the preferences, which some tests fill
 * beforehand to start in the middle of a pass. Refusals are checked through the captured log.
 */
using Zarvo.Analytics.RemoteConfig;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Randomness;

namespace Zarvo.Core.Modules.Tests.GameCore;

public sealed class LevelProgressionTests
{
    private readonly CapturingLogSink m_capture = new();
    private readonly MemoryPreferences m_prefs = new();
    /// <summary>
    /// A fixed seed makes the shuffles the same on every run.
    /// </summary>
    private readonly GlobalRandom m_random = new(77);

    /// <summary>
    /// With no sub-levels given, the level gets its own id as its single sub-level, so it is never
    /// empty.
    /// </summary>
    private static LevelsConfig.LevelConfig L(string id, bool repeat, params string[] subs) => new() { LevelId = id, RepeatLevel = repeat, SubLevels = subs.Length == 0 ? new List<string> { id } : subs.ToList() };

    /// <summary>
    /// The two lists run in parallel: the name at one position belongs to the asset path at the
    /// same position.
    /// </summary>
    private static LevelsConfigAddressable Table(params string[] ids) => new()
    {
        LevelInfos = ids.Select(i => new LevelsConfigAddressable.LevelInfo { Name = i }).ToList(),
        Levels = ids.Select(i => "Levels/" + i).ToList(),
    };

    private LevelsConfig Config(string strategy, params LevelsConfig.LevelConfig[] levels)
    {
        var config = new LevelsConfig { Levels = levels.ToList(), RepeatStrategy = strategy };
        var container = new DiContainer(new Log(m_capture));
        container.Bind<IPreferences>().FromInstance(m_prefs);
        container.Bind<GlobalRandom>().FromInstance(m_random);
        container.FinishInstall();
        // The table is built from the sub-levels of the given levels, so none of them is left out
        // for naming a missing one.
        config.Attach(Table(levels.SelectMany(l => l.SubLevels).Distinct().ToArray()), new Log(m_capture), container);
        return config;
    }

    /// <summary>
    /// Only the levels at positions 1 and 3 may repeat. The flag gives the first level the id of
    /// the fourth, so that one id occurs twice.
    /// </summary>
    private static LevelsConfig.LevelConfig[] Five(bool firstLikeFourth = false) => new[]
    {
        L(firstLikeFourth ? "d" : "a", false, "s0"), L("b", true, "s1"), L("c", false, "s2"), L("d", true, "s3"), L("e", false, "s4"),
    };

    [Fact]
    public void Past_the_list_the_built_in_cycle_plays_the_repeatable_levels_in_order()
    {
        var config = Config(string.Empty, Five());
        // Index 4 is still inside the list and gives "e". From 5 on only "b" and "d" take turns,
        // so 5 gives "b", 6 gives "d" and 7 gives "b" again.
        Assert.Equal(new[] { "e", "b", "d", "b", "d" }, new[] { 4, 5, 6, 7, 8 }.Select(i => config.GetLevelConfig(i).LevelId));
    }

    [Fact]
    public void The_queue_strategy_answers_the_first_level_carrying_the_chosen_id()
    {
        var levels = Five(firstLikeFourth: true);
        var config = Config("Queue", levels);
        // Index 6 falls on the second repeatable level, "d" at position 3, but the answer is
        // looked up by id and the first "d" is at position 0.
        Assert.Same(levels[0], config.GetLevelConfig(6));
        Assert.Same(levels[1], config.GetLevelConfig(5));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Queue")]
    [InlineData("Random")]
    [InlineData("RandomUnique")]
    public void With_no_level_marked_repeatable_every_strategy_cycles_through_all_levels_without_dividing_by_zero(string strategy)
    {
        var config = Config(strategy, L("a", false), L("b", false), L("c", false));
        // Covers indexes 3 to 11, all past the three levels.
        var seen = Enumerable.Range(3, 9).Select(i => config.GetLevelConfig(i).LevelId).ToList();
        Assert.All(seen, id => Assert.Contains(id, new[] { "a", "b", "c" }));
        // The plain random strategy is left out because it may give the same level twice in a row.
        if (strategy is "" or "Queue" or "RandomUnique")
        {
            Assert.Equal(3, seen.Take(3).Distinct().Count());
        }
    }

    [Fact]
    public void The_random_strategy_gives_one_level_per_index_and_leaves_the_generator_as_it_was()
    {
        var config = Config("Random", Five());
        // The state is compared after each call, so choosing a level must not disturb other users
        // of the same generator.
        var before = m_random.CurrentState;
        var first = config.GetLevelConfig(40);
        Assert.Equal(before, m_random.CurrentState);
        Assert.Same(first, config.GetLevelConfig(40));
        Assert.Equal(before, m_random.CurrentState);
    }

    [Fact]
    public void The_unique_order_plays_each_repeatable_level_once_per_pass_and_answers_an_index_the_same_however_often_asked()
    {
        // Level "x" cannot repeat, so a pass consists of "p", "q" and "r", and indexes 10 to 12
        // use up exactly one pass.
        var config = Config("RandomUnique", L("x", false), L("p", true), L("q", true), L("r", true));
        var ten = config.GetLevelConfig(10);
        Assert.Same(ten, config.GetLevelConfig(10));
        var eleven = config.GetLevelConfig(11);

        // The level just won asked again (its analytics) after the next one was preloaded: still the same level.
        Assert.Same(ten, config.GetLevelConfig(10));
        var twelve = config.GetLevelConfig(12);
        Assert.Equal(3, new[] { ten, eleven, twelve }.Distinct().Count());
        Assert.Same(eleven, config.GetLevelConfig(11));
        Assert.Equal(string.Empty, m_prefs.GetString(RepeatRandomUniqueLevelsConfig.RemainingKey, "absent"));
        // Level 11 was asked again after 12, yet 12 stays recorded as the last level, so a
        // repeated question does not move the progress back.
        Assert.Equal(12, m_prefs.GetInt(RepeatRandomUniqueLevelsConfig.LastLevelKey));

        // The next pass never opens with the level that closed the last one.
        Assert.NotSame(twelve, config.GetLevelConfig(13));
    }

    [Fact]
    public void A_new_pass_whose_shuffle_starts_with_the_last_answer_hands_out_its_second_element_and_keeps_the_first_for_last()
    {
        var config = Config("RandomUnique", L("x", false), L("p", true), L("q", true), L("r", true));
        // The stored numbers are positions among the repeatable levels: 0 is "p", 1 is "q" and 2
        // is "r". The order starts with 2, which was also the last answer, so level 8 gets 0
        // instead. What remains is "1,2", with the skipped 2 moved to the end.
        m_prefs.SetString(RepeatRandomUniqueLevelsConfig.RemainingKey, "2,0,1");
        m_prefs.SetInt(RepeatRandomUniqueLevelsConfig.LastIndexKey, 2);
        m_prefs.SetInt(RepeatRandomUniqueLevelsConfig.LastLevelKey, 7);
        Assert.Equal("p", config.GetLevelConfig(8).LevelId);
        Assert.Equal("1,2", m_prefs.GetString(RepeatRandomUniqueLevelsConfig.RemainingKey));
        Assert.Equal(0, m_prefs.GetInt(RepeatRandomUniqueLevelsConfig.LastIndexKey));
    }

    [Fact]
    public void Stored_indexes_past_a_shrunken_list_are_dropped_not_read()
    {
        var config = Config("RandomUnique", L("x", false), L("p", true), L("q", true));
        // Only positions 0 and 1 exist here. Level 4 is recorded as already answered, but with
        // position 9, so it draws anew: 7 and 5 are dropped and 1 gives "q". Level 5 then opens a
        // new pass, which may not start with "q", and gets "p".
        m_prefs.SetString(RepeatRandomUniqueLevelsConfig.RemainingKey, "7,5,1");
        m_prefs.SetInt(RepeatRandomUniqueLevelsConfig.LastIndexKey, 9);
        m_prefs.SetInt(RepeatRandomUniqueLevelsConfig.LastLevelKey, 4);
        Assert.Equal("q", config.GetLevelConfig(4).LevelId);
        Assert.Equal("p", config.GetLevelConfig(5).LevelId);
    }

    [Theory]
    [InlineData("""[{"level_id":"b","sublevel_ids":["s1","s3"]}]""")]
    [InlineData("""[{"LevelId":"b","SubLevels":["s1","s3"]}]""")]
    public void A_remote_level_list_in_either_spelling_replaces_the_authored_one(string json)
    {
        var config = Config(string.Empty, Five());
        RemoteConfigExtensions.SetJson(config, LevelsConfig.LevelsRemoteKey, json);
        var only = Assert.Single(config.Levels);
        Assert.Equal("b", only.LevelId);
        // Neither JSON text mentions repeating, so this is the default for a level that leaves it
        // out.
        Assert.True(only.RepeatLevel);
        Assert.Equal(new[] { "s1", "s3" }, only.SubLevels);
    }

    [Theory]
    [InlineData("""[{"level_id":"b","sublevel_ids":[]}]""", "has no sub-levels")]
    [InlineData("""[{"level_id":"b"}]""", "has no sub-levels")]
    [InlineData("""[{"level_id":"b","sublevel_ids":["nowhere"]}]""", "names sub-level 'nowhere'")]
    public void A_remote_level_list_that_breaks_the_rules_is_refused_and_the_authored_list_stays(string json, string reason)
    {
        var config = Config(string.Empty, Five());
        RemoteConfigExtensions.SetJson(config, LevelsConfig.LevelsRemoteKey, json);
        // The refusal covers the whole remote list, and the authored levels stay in their old
        // order.
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, config.Levels.Select(l => l.LevelId));
        Assert.True(m_capture.Contains(LogLevel.Error, "Remote 'levels_config_list' refused"));
        Assert.True(m_capture.Contains(LogLevel.Error, reason));
    }

    [Fact]
    public void An_empty_remote_list_is_refused_at_parse_and_the_authored_list_stays()
    {
        // The field parser already rejects an empty list, before the rules for single levels come
        // into play.
        Assert.False(new RemoteJSONField(LevelsConfig.LevelsRemoteKey, typeof(List<LevelsConfig.LevelConfig>)).TryParse("[]", out _));
        var config = Config(string.Empty, Five());
        RemoteConfigExtensions.SetJson(config, LevelsConfig.LevelsRemoteKey, "[]");
        Assert.Equal(5, config.Levels.Count);
    }

    // Levels built in code, with no asset table: each index answers with the level the list gives for it.
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "b")]
    [InlineData(-1, "a")]
    public void A_list_built_in_code_is_played_as_written_even_with_levels_that_have_no_sub_levels(int index, string expected)
    {
        // Attach is not called, so the levels are not checked against a table and keep their empty
        // sub-level lists. Index 2 is past the end and gives "b", the only repeatable level, while
        // -1 gives the first level.
        var config = new LevelsConfig
        {
            Levels = new List<LevelsConfig.LevelConfig>
            {
                new() { LevelId = "a", RepeatLevel = false, SubLevels = new List<string>() },
                new() { LevelId = "b", SubLevels = new List<string>() },
            },
        };

        Assert.Equal(expected, config.GetLevelConfig(index).LevelId);
        Assert.Equal(2, config.Levels.Count);
    }

    [Fact]
    public void A_list_built_in_code_and_then_replaced_remotely_is_still_checked()
    {
        var config = new LevelsConfig { Levels = new List<LevelsConfig.LevelConfig> { L("a", true) } };
        // The remote level has no sub-levels, so it is refused even though no asset table was ever
        // attached.
        RemoteConfigExtensions.SetJson(config, LevelsConfig.LevelsRemoteKey, """[{"level_id":"b"}]""");
        Assert.Equal("a", Assert.Single(config.Levels).LevelId);
    }

    [Fact]
    public void An_authored_level_naming_a_missing_sub_level_is_reported_with_its_file_and_left_out()
    {
        var config = new LevelsConfig { Levels = new List<LevelsConfig.LevelConfig> { L("a", true, "s0"), L("b", true, "ghost") }, Source = "LevelsConfig.json" };
        config.Attach(Table("s0"), new Log(m_capture), null);
        Assert.Equal(new[] { "a" }, config.Levels.Select(l => l.LevelId));
        // The message counts levels from zero, so the second level is "level 1", and the file name
        // comes from Source.
        Assert.True(m_capture.Contains(LogLevel.Error, "Configuration LevelsConfig.json: field 'Levels': level 1 ('b') names sub-level 'ghost'"));
    }
}
