using Modules.Core.Modules.Scripts.Model.GameData;
using Newtonsoft.Json.Linq;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>The keys a session's records are stored under, and a file written by an earlier version loading whole.</summary>
public sealed class StoredRecordKeysTests
{
    private const string UserKey = "Modules.Core.Modules.Scripts.Model.User.User";
    private const string GameCoreKey = "Zarvo.GameCore.Main.DataModel";
    private const string ResultScreenKey = "Zarvo.ResultScreen.DataModel.ResultScreenData";
    private const string GameDataKey = "Modules.Core.Modules.Scripts.Model.GameData.GameDataModel";
    private const string AnalyticsKey = "AnalyticsData";
    private const string DailyGiftKey = "Zarvo.Meta.DailyGiftModel";
    private const string LevelStarsKey = "Zarvo.Meta.LevelStarsModel";

    // A preferences file a full session (one won level) wrote before the two models moved to their keys.
    private const string EarlierFile = "prefs-written-before-the-key-move.json";

    private static readonly string[] RecordKeys = { UserKey, GameCoreKey, ResultScreenKey, GameDataKey, AnalyticsKey, DailyGiftKey, LevelStarsKey };

    [Fact]
    public void The_models_are_stored_under_the_keys_of_the_storage_table()
    {
        Assert.Equal(GameCoreKey, typeof(Zarvo.GameCore.Main.DataModel).FullName);
        Assert.Equal(GameDataKey, typeof(GameDataModel).FullName);
        Assert.Equal(DailyGiftKey, typeof(Zarvo.Meta.DailyGiftModel).FullName);
        Assert.Equal(LevelStarsKey, typeof(Zarvo.Meta.LevelStarsModel).FullName);
    }

    [Fact]
    public void A_full_session_stores_its_records_under_the_seven_keys_and_no_other()
    {
        using var s = new SessionFixture();
        s.StartLevel();
        s.TapUntilOver(0.5, 120);
        s.LeaveResultScreen();

        var records = RecordsIn(s.PrefsOnDisk());
        // "AnalyticsData" is written by the user-acquisition events, which this fixture leaves out.
        Assert.Subset(RecordKeys.ToHashSet(), records.ToHashSet());
        Assert.Superset(new HashSet<string> { UserKey, GameCoreKey, ResultScreenKey, GameDataKey, DailyGiftKey, LevelStarsKey }, records.ToHashSet());
    }

    [Fact]
    public void A_file_written_before_the_key_move_loads_with_nothing_lost_and_keeps_only_the_new_keys()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zarvo-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var earlierPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", EarlierFile);
            File.Copy(earlierPath, Path.Combine(folder, "prefs.json"));
            var earlier = Strings(JObject.Parse(File.ReadAllText(earlierPath)));
            Assert.True(earlier.ContainsKey("Zarvo.GameCore.GameCoreDataModel"));
            Assert.True(earlier.ContainsKey("Zarvo.Game.GameDataModel"));

            using (var s = new SessionFixture(folder))
            {
                Assert.Equal(1, s.User.Data.CurrentLevelIndex.Value);
                Assert.Equal(25d, s.User.CoinsCount);
                Assert.DoesNotContain(s.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Error), e => e.Contains("load", StringComparison.OrdinalIgnoreCase));

                var now = s.PrefsOnDisk();
                // The two records this file predates are written with their defaults at the first start.
                Assert.Equal(new[] { GameDataKey, UserKey, GameCoreKey, DailyGiftKey, LevelStarsKey, ResultScreenKey }, RecordsIn(now).Order(StringComparer.Ordinal));
                Assert.Equal(earlier["Zarvo.GameCore.GameCoreDataModel"], (string)now[GameCoreKey]!);
                Assert.Equal(earlier["Zarvo.Game.GameDataModel"], (string)now[GameDataKey]!);
                foreach (var key in new[] { UserKey, ResultScreenKey })
                {
                    Assert.True(JToken.DeepEquals(JObject.Parse(earlier[key]), JObject.Parse((string)now[key]!)), $"{key} changed: {now[key]}");
                }

                // The moved file plays on from where it was: the menu offers the second level.
                Assert.Equal("LEVEL2", s.StartLevel().InGamePanel!.LevelNumberText!.Text);
            }

            // A second start has nothing left to move.
            using var again = new SessionFixture(folder);
            Assert.Equal(1, again.User.Data.CurrentLevelIndex.Value);
            Assert.DoesNotContain(again.Capture.Messages(Zarvo.Platform.Logging.LogLevel.Info), m => m.Contains("moved to key", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The string entries whose text is a JSON object: the stored records (the other preferences are plain values).
    private static List<string> RecordsIn(JObject prefs) =>
        prefs.Properties().Where(p => p.Value.Type == JTokenType.String && ((string)p.Value!).TrimStart().StartsWith('{')).Select(p => p.Name).ToList();

    private static Dictionary<string, string> Strings(JObject file) =>
        ((JObject)file["strings"]!).Properties().ToDictionary(p => p.Name, p => (string)p.Value!);
}
