/*
 * Feeds User hand-written records that parse as JSON but break a rule, such as a null item, two
 * coin items or two values that disagree. Coin and Crystal write the item texts, and Rejected
 * pairs a record with the reason expected in the error log. The tests check that the refused
 * record leaves the user usable, both through the loader and through the Persistence setter. One
 * StorageRig serves a whole test, so a second User made from it reads what the first one saved.
 */
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Modules.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Robustness;

/// <summary>A stored user record is installed whole or not at all; what the HUD shows is what is stored.</summary>
public sealed class UserRecordLoadTests
{
    private const string Key = "Modules.Core.Modules.Scripts.Model.User.User";
    private const string CoinsTag = "Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules";
    private const string CrystalsTag = "Modules.Core.Modules.Scripts.Model.Item.Currency.CrystalsCurrency, Zarvo.Core.Modules";
    private readonly StorageRig m_rig = new();

    /// <summary>
    /// The value is written twice, once inside ReactiveValue and once as Value, as a saved item has
    /// it: Coin(1250) gives 1250.0 in both places.
    /// </summary>
    private static string Coin(double value, string id = "Coins") =>
        $"{{\"$type\":\"{CoinsTag}\",\"Id\":\"{id}\",\"ReactiveValue\":{{\"Value\":{value:0.0},\"HasValue\":true}},\"Value\":{value:0.0},\"IsEquipable\":false}}";

    private static string Crystal(string id, double value) =>
        $"{{\"$type\":\"{CrystalsTag}\",\"Id\":\"{id}\",\"ReactiveValue\":{{\"Value\":{value:0.0},\"HasValue\":true}},\"Value\":{value:0.0},\"IsEquipable\":true}}";

    /// <summary>
    /// The seventh row leaves out the item's "Value", which then counts as 0 against a
    /// ReactiveValue of 1250. The rows carry level number 9, so a record that was partly applied
    /// would show in the level check.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Coin(1250)},null]}}", "Items[1] is null" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Coin(1250)}],\"EquippedItems\":[null]}}", "EquippedItems[0] is null" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Crystal("Coins", 5)}]}}", "CrystalsCurrency with the coin item's id" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Coin(1250)},{Crystal("Coins", 5)}]}}", "CrystalsCurrency with the coin item's id" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Coin(1250)},{Coin(10)}]}}", "2 coin items" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{Coin(1250, "Coinz")}]}}", "the coin item but has the id 'Coinz'" },
        { $"{{\"CurrentLevelNumber\":9,\"Items\":[{{\"$type\":\"{CoinsTag}\",\"Id\":\"Coins\",\"ReactiveValue\":{{\"Value\":1250.0,\"HasValue\":true}}}}]}}", "\"Value\" 0 but \"ReactiveValue\" 1250" },
        { "{\"CurrentLevelNumber\":9,\"CurrentLevelIndex\":{\"HasValue\":true}}", "has no \"Value\"" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_record_the_user_cannot_hold_is_rejected_whole_and_the_user_keeps_working_on_its_previous_record(string stored, string why)
    {
        var user = m_rig.Model<User>();
        Assert.True(user.Load().IsCompleted);
        // 40 differs from the amounts in the rejected records, so a leaked balance would be seen.
        user.CoinsCount = 40;
        var before = user.Data;
        m_rig.Preferences.SetString(Key, stored);

        var results = new List<bool>();
        var load = user.GetLoader();
        load.Completed += (_, r) => results.Add(r);
        load.Execute();

        // One single false: the loader must report the failure, and report it once.
        Assert.Equal(new[] { false }, results);
        Assert.Same(before, user.Data);
        Assert.Equal(40, user.CoinsCount);
        Assert.Equal(40, user.CoinsCountReactive.CurrentValue);
        // The level number is still the default 1, not the 9 of the stored text.
        Assert.Equal(1, user.Data.CurrentLevelNumber);
        Assert.True(m_rig.Errors.Any(e => e.StartsWith($"Error on load {typeof(User).FullName} by key '{Key}': ", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal)), string.Join("\n", m_rig.Errors));
        // Looked up in the fake's disk contents, before the user saves again, so the backup must
        // have been written out by the load itself.
        Assert.Equal(stored, m_rig.Fake.OnDisk[Key + ".unreadable"]);

        // The user goes on: coins still work and the next save writes the sound record, not the rejected one.
        user.CoinsCount += 5;
        Assert.True(user.Save().IsCompleted);
        // A second user on the same preferences reads 40 + 5 = 45, which shows that the save
        // replaced the rejected text under the main key.
        var reloaded = m_rig.Model<User>();
        Assert.True(reloaded.Load().IsCompleted);
        Assert.Equal(45, reloaded.CoinsCount);
        // The backup has a key of its own, so the later save does not overwrite it.
        Assert.Equal(stored, m_rig.Preferences.GetString(Key + ".unreadable"));
    }

    [Fact]
    public void A_rejected_record_on_the_first_load_leaves_the_default_user_as_it_was()
    {
        m_rig.Preferences.SetString(Key, $"{{\"Items\":[{Coin(1250)},null]}}");
        var user = m_rig.Model<User>();

        user.Load();

        Assert.Empty(user.Data.Items);
        // With no earlier record to fall back on, the user has no coin item, and reading the
        // balance throws instead of giving 0.
        Assert.Throws<InvalidOperationException>(() => user.CoinsCount);
    }

    [Fact]
    public void Setting_a_bad_record_directly_is_refused_before_anything_changes()
    {
        var user = m_rig.Model<User>();
        user.Load();
        user.CoinsCount = 7;
        var bad = new UserModel();
        bad.Items.Add(null!);

        // The setter must check the record before it takes anything from it; the balance of 7 is
        // the proof.
        Assert.Throws<ArgumentException>(() => user.Persistence = bad);

        Assert.Equal(7, user.CoinsCount);
        user.CoinsCount = 8;
        // The reactive balance still follows the user after the refusal, so its link to the old
        // record was not cut.
        Assert.Equal(8, user.CoinsCountReactive.CurrentValue);
    }
}
