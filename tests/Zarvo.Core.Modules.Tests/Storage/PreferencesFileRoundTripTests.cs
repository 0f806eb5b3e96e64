/*
 * Runs the user model against a real preferences file in a temporary folder, so the values checked
 * have been through text on disk. OpenStore closes the store of the run before and opens the same
 * path again; StartRun builds storage, command factories and a loaded user on top of it, so a
 * second StartRun stands for the next launch. Both runs log into the one shared sink, so an error
 * in either is seen. The file is read back as JSON, with the user's record held as a text inside
 * it.
 */
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Tests.Storage;

/// <summary>A user written through the real preferences file and read back by brand-new instances, as a later run would.</summary>
public sealed class PreferencesFileRoundTripTests : IDisposable
{
    /// <summary>
    /// Written out as text, so renaming or moving the User class makes the lookups in the file fail
    /// here; existing saves would be missed in the same way.
    /// </summary>
    private const string Key = "Modules.Core.Modules.Scripts.Model.User.User";
    private const string CoinsTag = "Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules";
    private const string CrystalsTag = "Modules.Core.Modules.Scripts.Model.Item.Currency.CrystalsCurrency, Zarvo.Core.Modules";
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    /// <summary>
    /// Null until the first OpenStore, then the latest store only. This class owns it.
    /// </summary>
    private FilePreferences? m_store;

    public void Dispose()
    {
        // The store goes before the folder because its file lies inside.
        m_store?.Dispose();
        m_folder.Dispose();
    }

    /// <summary>The store a new run opens; the run before has ended and released the file.</summary>
    private FilePreferences OpenStore()
    {
        // At most one store is open on the path. The storage of an earlier run sits on a disposed
        // store from here on, so don't save through it after a second StartRun.
        m_store?.Dispose();
        m_store = new FilePreferences(PrefsPath, new Log(m_capture));
        return m_store;
    }

    private string PrefsPath => m_folder.File("prefs.json");

    /// <summary>Everything one run owns: store, storage, factories, the user, loaded.</summary>
    private (User User, IStorage Storage) StartRun()
    {
        var storage = new global::Zarvo.Storage.Storage(OpenStore(), new Log(m_capture), new StoredTypeBinder(UserModel.StoredItemTypes));
        var save = new SaveDataCommand.Factory(storage);
        var user = new User();
        // Construct has to come before Load. The load factory takes the save factory because a
        // first load also writes the default record.
        user.Construct(save, new LoadDataCommand.Factory(storage, save));
        // IsCompleted says only that the load is over, not that it succeeded: an unreadable text
        // completes too.
        Assert.True(user.Load().IsCompleted);
        return (user, storage);
    }

    /// <summary>
    /// Flattens the user into one string, so a single comparison covers it and a failure shows both
    /// sides. The type name is part of each item, so an item read back as another currency differs.
    /// </summary>
    private static string Describe(User u) =>
        string.Join(" | ",
            $"level {u.Data.CurrentLevelIndex.Value}/{u.Data.CurrentSubLevel.Value} #{u.Data.CurrentLevelNumber}",
            $"attempts {u.Data.AttemptsLevel}:{u.Data.AttemptsCount}",
            $"coins {u.CoinsCount}",
            "items " + string.Join(",", u.Data.Items.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}:{i.IsEquipable}")),
            "equipped " + string.Join(",", u.Data.EquippedItems.Select(i => $"{i.GetType().Name}:{i.Id}:{i.Value}")),
            $"flags {u.Data.SoundEnabled}/{u.Data.VibrationEnabled}/{u.Data.FirstBonusTimeReceived}");

    [Fact]
    public void A_saved_user_reads_back_the_same_in_a_later_run_and_the_file_holds_the_documented_text()
    {
        var (first, storage) = StartRun();
        Assert.True(first.JustCreate);
        first.CoinsCount = 1250;
        first.Data.CurrentLevelIndex.Value = 3;
        first.Data.CurrentSubLevel.Value = 1;
        first.Data.CurrentLevelNumber = 4;
        // Two calls give AttemptsCount 2, and AttemptsLevel becomes 3, matching the level index
        // set above and not the level number 4.
        first.IncAttemptsCount();
        first.IncAttemptsCount();
        // With IsEquipable true the item is expected in both Items and EquippedItems, though
        // nothing here equips it.
        first.AddItem(new CrystalsCurrency { Id = "blue", Value = 7, IsEquipable = true });
        var saved = new List<bool>();
        var save = new SaveDataCommand(storage, first);
        // The handler is attached before Execute because the command finishes inside that call.
        save.Completed += (_, r) => saved.Add(r);
        save.Execute();
        Assert.Equal(new[] { true }, saved);
        var expected = Describe(first);

        var (second, _) = StartRun();

        Assert.False(second.JustCreate);
        Assert.Equal(expected, Describe(second));
        Assert.Equal(1250, second.CoinsCountReactive.CurrentValue);
        Assert.Empty(m_capture.Messages(LogLevel.Error));

        // Two parses are needed: the outer file maps keys to strings, and the string under this
        // key is itself a JSON document.
        var text = (string)JObject.Parse(File.ReadAllText(PrefsPath))["strings"]![Key]!;
        Assert.Contains("\n  \"PlayTime\": 0.0,", text, StringComparison.Ordinal);
        Assert.Contains("\"Value\": 1250.0", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\"Id\": null", text, StringComparison.Ordinal);
        // Value and ReactiveValue carry the same number on purpose; a load refuses an item where
        // they differ.
        var item = new Func<string, string, double, bool, JObject>((tag, id, value, equipable) => new JObject
        {
            ["$type"] = tag,
            ["Id"] = id,
            ["ReactiveValue"] = new JObject { ["Value"] = value, ["HasValue"] = true },
            ["Value"] = value,
            ["IsEquipable"] = equipable,
        });
        var reactive = new Func<JToken, JObject>(v => new JObject { ["Value"] = v, ["HasValue"] = true });
        var document = new JObject
        {
            ["CurrentTimeBonus"] = new JObject { ["AddPercentes"] = 0.0, ["EndTime"] = 0L },
            ["IsBonusTimeActive"] = reactive(false),
            ["CurrentLevelNumber"] = 4,
            ["CurrentLevelIndex"] = reactive(3),
            ["CurrentSubLevel"] = reactive(1),
            ["AttemptsLevel"] = 3,
            ["AttemptsCount"] = 2,
            ["PlayTime"] = 0.0,
            ["FirstBonusTimeReceived"] = false,
            ["SoundEnabled"] = true,
            ["VibrationEnabled"] = true,
            ["Items"] = new JArray(item(CoinsTag, "Coins", 1250.0, false), item(CrystalsTag, "blue", 7.0, true)),
            ["EquippedItems"] = new JArray(item(CrystalsTag, "blue", 7.0, true)),
            ["FailsCount"] = 0,
        };
        // DeepEquals tells 1250 from 1250.0 but ignores the order of properties, so the place of
        // $type needs the separate check below.
        Assert.True(JToken.DeepEquals(document, JObject.Parse(text)), text);
        Assert.All(JObject.Parse(text)["Items"]!, i => Assert.Equal("$type", ((JObject)i).Properties().First().Name));
    }

    [Fact]
    public void An_unreadable_user_text_on_disk_survives_a_later_save_under_its_backup_key()
    {
        // Puts the raw text in the file without going through storage. TrySave must come before
        // StartRun, which disposes this store.
        var seed = OpenStore();
        seed.SetString(Key, "{\"Items\":[{\"$type\":\"Some.Tool, Evil\"}]}");
        Assert.True(seed.TrySave(out _));

        var (user, _) = StartRun();
        Assert.Null(user.GetItem<CoinsCurrency>());
        user.Data.CurrentLevelNumber = 5;
        Assert.True(user.Save().IsCompleted);

        var strings = JObject.Parse(File.ReadAllText(PrefsPath))["strings"]!;
        Assert.Equal("{\"Items\":[{\"$type\":\"Some.Tool, Evil\"}]}", (string)strings[Key + ".unreadable"]!);
        Assert.Equal(5, (int)JObject.Parse((string)strings[Key]!)["CurrentLevelNumber"]!);
    }
}
