/*
 * Tests RemoteValuesEditor directly, without a server or page. Each test gets a remote values file
 * with known content, an event store and an editor over both. Set returns null when it takes a
 * value and the refusal text when it does not; the tests then read the file, Current and History
 * to see what changed.
 */
using Zarvo.App;
using Zarvo.ServicesEmulator;
using Zarvo.ServicesEmulator.Dashboard;

namespace Zarvo.Dashboard.Tests;

/// <summary>The editor takes what the game takes, refuses the rest with the game's own text, and a refusal writes nothing.</summary>
public sealed class RemoteValuesEditorTests : IDisposable
{
    /// <summary>
    /// Holds one key the editor offers and one it does not, group_id, which shows that a save
    /// leaves other entries alone.
    /// </summary>
    private const string Before = "{\"interstitial_timeout\": \"30\", \"group_id\": \"local\"}";

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-remote-editor-" + Guid.NewGuid().ToString("N"));
    private readonly EventStore m_store;
    private readonly RemoteValuesEditor m_editor;

    public RemoteValuesEditorTests()
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, "remote-values.json"), Before);
        m_store = new EventStore(Path.Combine(m_folder, "emulator.db"));
        m_editor = new RemoteValuesEditor(new EmulatorOptions
        {
            RemoteValuesPath = Path.Combine(m_folder, "remote-values.json"),
            LevelTablePath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfigAddressable.json"),
            AuthoredLevelsPath = Path.Combine(AppContext.BaseDirectory, "GameContent", "LevelsConfig.json"),
            Clock = GameComposition.UtcClock,
        }, m_store);
    }

    /// <summary>
    /// The store is closed before the folder that holds its database is deleted.
    /// </summary>
    public void Dispose()
    {
        m_store.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Every_key_the_game_registers_is_offered()
    {
        // Compares names and order, so a newly registered key has to be added to this list.
        Assert.Equal(
            new[] { "interstitial_timeout", "levels_config_list", "levels_multipliers_config_list", "show_multiplier_each_level" },
            RemoteKey.All.Select(k => k.Name));
    }

    /// <summary>
    /// The third argument only needs to occur in the answer; the first case gives the complete
    /// text. "NaN" comes back in lower case, and an empty level list is refused although an empty
    /// multiplier list is taken below.
    /// </summary>
    [Theory]
    [InlineData("interstitial_timeout", "soon", "[remote_config_issue]: {\"applicationversion\":\"\",\"affectedparameters\":[{\"parametername\":\"interstitial_timeout\",\"receivedvalue\":\"soon\",\"appliedvalue\":\"30.0\"}]}")]
    [InlineData("interstitial_timeout", "NaN", "\"receivedvalue\":\"nan\"")]
    [InlineData("show_multiplier_each_level", "2.5", "\"parametername\":\"show_multiplier_each_level\",\"receivedvalue\":\"2.5\",\"appliedvalue\":\"\"")]
    [InlineData("levels_multipliers_config_list", "null", "\"parametername\":\"levels_multipliers_config_list\"")]
    [InlineData("levels_config_list", "[]", "[remote_config_issue]")]
    [InlineData("levels_config_list", "[{\"level_id\":\"x\",\"sublevel_ids\":[\"nowhere\"]}]",
        "Remote 'levels_config_list' refused (level 0 ('x') names sub-level 'nowhere', which the level asset table does not have); the authored list of 12 levels is used.")]
    [InlineData("levels_config_list", "[{\"level_id\":\"x\",\"sublevel_ids\":[]}]", "Remote 'levels_config_list' refused (level 0 ('x') has no sub-levels)")]
    public void A_value_the_game_refuses_is_answered_with_its_text_and_nothing_is_written(string key, string value, string text)
    {
        var problem = m_editor.Set(RemoteKey.All.Single(k => k.Name == key), value);

        Assert.NotNull(problem);
        Assert.Contains(text, problem, StringComparison.Ordinal);
        Assert.Equal(Before, File.ReadAllText(Path.Combine(m_folder, "remote-values.json")));
        // A refused value leaves no history entry either.
        Assert.Empty(m_editor.History(key));
    }

    [Theory]
    [InlineData("interstitial_timeout", "12.5")]
    [InlineData("show_multiplier_each_level", "0")]
    [InlineData("levels_multipliers_config_list", "[]")]
    [InlineData("levels_multipliers_config_list", "[{\"level\":2,\"multipliers\":[3,2]}]")]
    [InlineData("levels_config_list", "[{\"level_id\":\"level_02\",\"sublevel_ids\":[\"level_02\"]},{\"level_id\":\"level_01\",\"sublevel_ids\":[\"level_01\"]}]")]
    public void A_value_the_game_takes_is_written_and_the_one_before_kept(string key, string value)
    {
        var remote = RemoteKey.All.Single(k => k.Name == key);
        // Null for a key the file lacks, and then the history must show null as the replaced
        // value; for interstitial_timeout it is "30".
        var before = m_editor.Current().GetValueOrDefault(key);

        Assert.Null(m_editor.Set(remote, value));

        Assert.Equal(value, m_editor.Current()[key]);
        Assert.Equal("local", m_editor.Current()["group_id"]);
        // Exactly one entry, holding the value before and the value set; its first part is not
        // checked.
        var (_, replaced, set) = Assert.Single(m_editor.History(key));
        Assert.Equal(before, replaced);
        Assert.Equal(value, set);
    }
}
