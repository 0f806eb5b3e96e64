/*
 * Checks how LevelMultipliersConfig turns a level index and a try index into a coin multiplier,
 * where 1 means that no offer is made. Config builds a table with a given spacing, which decides
 * how often levels past the last entry get an offer. The remote tests overwrite that table with
 * SetJsonToConfig and read the outcome through the same GetLevelMultiplier call.
 */
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Randomness;
using Zarvo.ResultScreen;
using Item = Zarvo.ResultScreen.LevelMultipliersConfig.LevelMultipliersItem;

namespace Zarvo.Core.Modules.Tests.ResultScreen;

public sealed class LevelMultipliersConfigTests
{
    /// <summary>
    /// The fixed seed makes a random pick repeatable. Tables expected to give offers past their
    /// last entry also hold equal multipliers throughout, so the expected number does not depend on
    /// which entry is picked.
    /// </summary>
    private static LevelMultipliersConfig Config(int spacing, params Item[] items)
    {
        var config = new LevelMultipliersConfig { Random = new GlobalRandom(7) };
        config.SetItems(items, spacing);
        return config;
    }

    /// <summary>
    /// A try index past the end of the list stays on the last multiplier: index 5 with the list 3,
    /// 2 still gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(0, 1, 2)]
    [InlineData(0, 5, 2)]
    [InlineData(1, 0, 3)]
    [InlineData(4, 1, 2)]
    public void One_entry_gives_its_multiplier_by_try_index_and_is_picked_for_every_later_level(int level, int tryIndex, int expected) =>
        Assert.Equal(expected, Config(1, new Item(0, 3, 2)).GetLevelMultiplier(level, tryIndex));

    /// <summary>
    /// Inside the table only a listed level has an offer, so 5 gives 4 and 3 gives 1. Past the last
    /// entry, 9, the offers start at 11 and come every third level, leaving 10 and 12 without one.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(5, 4)]
    [InlineData(10, 1)]
    [InlineData(14, 4)]
    public void Spacing_three_after_level_nine_offers_on_eleven_fourteen_seventeen(int level, int expected)
    {
        var config = Config(3, new Item(0, 4), new Item(5, 4), new Item(9, 4));
        Assert.Equal(expected, config.GetLevelMultiplier(level, 0));
        Assert.Equal(4, config.GetLevelMultiplier(11, 0));
        Assert.Equal(4, config.GetLevelMultiplier(17, 0));
        Assert.Equal(1, config.GetLevelMultiplier(12, 0));
    }

    [Fact]
    public void Empty_tables_and_empty_arrays_give_no_offer()
    {
        // A table without entries and an entry without multipliers must both give 1 instead of
        // failing on an index.
        Assert.Equal(1, Config(1).GetLevelMultiplier(0, 0));
        Assert.Equal(1, Config(1, new Item(0)).GetLevelMultiplier(0, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_spacing_of_zero_or_less_shows_no_multiplier_beyond_the_table(int spacing)
    {
        var config = Config(spacing, new Item(0, 3));
        Assert.Equal(3, config.GetLevelMultiplier(0, 0));
        // Starts at 1 because level 0 has its own entry and keeps its 3 whatever the spacing.
        for (var level = 1; level < 30; level++)
        {
            Assert.Equal(1, config.GetLevelMultiplier(level, 0));
        }
    }

    [Fact]
    public void Remote_values_replace_the_table_and_out_of_range_multipliers_are_bounded()
    {
        var config = Config(1, new Item(0, 2));
        // Holds one value below the range and one above it: -3 must come out as 1, and the largest
        // int as MaxMultiplier. The spacing of 0 set next is why level 2, past the table, gives 1.
        config.SetJsonToConfig(LevelMultipliersConfig.LevelsMultipliersKey, "[{\"level\":0,\"multipliers\":[5,-3]},{\"level\":1,\"multipliers\":[2147483647]}]");
        config.SetJsonToConfig(LevelMultipliersConfig.ShowMultiplierEachLevelKey, "0");

        Assert.Equal(5, config.GetLevelMultiplier(0, 0));
        Assert.Equal(1, config.GetLevelMultiplier(0, 1));
        Assert.Equal(LevelMultipliersConfig.MaxMultiplier, config.GetLevelMultiplier(1, 0));
        Assert.Equal(1, config.GetLevelMultiplier(2, 0));
        Assert.Contains(LevelMultipliersConfig.LevelsMultipliersKey, config.GetConfigJson(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[{\"level\":0,\"multipliers\":[5,4]},{\"level\":3,\"multipliers\":[6]}]")]
    [InlineData("[{\"m_level\":0,\"m_multipliers\":[5,4]},{\"m_level\":3,\"m_multipliers\":[6]}]")]
    [InlineData("[{\"m_level\":0,\"multipliers\":[5,4]},{\"level\":3,\"m_multipliers\":[6]}]")]
    public void Remote_items_are_read_in_both_spellings(string text)
    {
        // The authored 2 differs from every remote number, so a row that failed to parse would
        // show up. The third row mixes both spellings within one item.
        var config = Config(0, new Item(0, 2));
        config.SetJsonToConfig(LevelMultipliersConfig.LevelsMultipliersKey, text);

        Assert.Equal(new[] { 0, 3 }, config.LevelMultipliersItems.Select(i => i.Level));
        Assert.Equal(5, config.GetLevelMultiplier(0, 0));
        Assert.Equal(4, config.GetLevelMultiplier(0, 1));
        Assert.Equal(6, config.GetLevelMultiplier(3, 0));
    }

    [Fact]
    public void A_remote_empty_table_is_a_choice_of_no_offers()
    {
        var config = Config(1, new Item(0, 2));
        // An empty array is valid and clears the table, unlike the malformed texts in the next
        // test, which leave the authored entry in force.
        config.SetJsonToConfig(LevelMultipliersConfig.LevelsMultipliersKey, "[]");

        Assert.Empty(config.LevelMultipliersItems);
        Assert.Equal(1, config.GetLevelMultiplier(0, 0));
        Assert.Equal(1, config.GetLevelMultiplier(5, 0));
    }

    /// <summary>
    /// The rows cover text that is no JSON, a null in place of the array, a null inside it, and an
    /// object where an array is expected.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[null]")]
    [InlineData("{\"level\":0}")]
    public void A_malformed_remote_table_keeps_the_authored_one(string text)
    {
        var config = Config(1, new Item(0, 2));
        config.SetJsonToConfig(LevelMultipliersConfig.LevelsMultipliersKey, text);
        Assert.Equal(2, config.GetLevelMultiplier(0, 0));
    }

    [Fact]
    public void A_clone_owns_its_multipliers()
    {
        var item = new Item(2, 3, 4);
        var clone = item.GetClone();
        // Writing 9 into the clone must leave the source at 3, which fails if both share one
        // array.
        clone.Multipliers[0] = 9;
        Assert.Equal(3, item.Multipliers[0]);
        Assert.Equal(2, clone.Level);
    }
}
