/*
 * Exercises User and its UserModel record: coins and other items, equipment, level attempts, timed
 * bonuses, and saving and loading. NewUser makes a user on the rig's preferences, hands it a clock
 * driven by the test host and normally loads it, since the coin balance cannot be read before
 * that. Users made within one test share the same preferences, so a second one reads what the
 * first saved. Bonus tests advance time by running the host, apart from the part that checks a
 * bare model against the program's own clock.
 */
using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Timing;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Model;

public sealed class UserTests : IDisposable
{
    /// <summary>
    /// The preferences key is the full type name of User, written out here so that moving or
    /// renaming the class, which would orphan saved data, fails these tests.
    /// </summary>
    private const string Key = "Modules.Core.Modules.Scripts.Model.User.User";
    private readonly TestHost m_host = new(0.1f);
    private readonly StorageRig m_rig = new();

    public void Dispose() => m_host.Dispose();

    private User NewUser(bool load = true)
    {
        var user = m_rig.Model<User>();
        // The clock comes before the load because loading already judges a stored bonus against
        // the current time and may start its check.
        user.UseClock(new HostUtcClock(m_host.Host.Clock), m_host.Engine.Routines);
        if (load)
        {
            // The load has to finish within the call; the tests read the user's data straight
            // afterwards without stepping a frame.
            Assert.True(user.Load().IsCompleted);
        }

        return user;
    }

    private sealed class Sword : Item
    {
        public override bool IsEquipable { get; set; } = true;
    }

    [Fact]
    public void First_run_stores_no_items_but_the_loaded_user_has_a_zero_coin_item()
    {
        var user = NewUser();
        var seen = new List<double>();
        user.CoinsCountReactive.Subscribe(seen.Add);

        Assert.True(user.JustCreate);
        // The stored text still has an empty item list while the user in memory has a coin item,
        // so creating that item does not by itself cause a save.
        Assert.Empty((JArray)JObject.Parse(m_rig.Preferences.GetString(Key))["Items"]!);
        var coins = Assert.Single(user.Data.Items);
        Assert.IsType<CoinsCurrency>(coins);
        Assert.Equal(("Coins", 0.0), (coins.Id, coins.Value));
        // Subscribing delivers the current value at once, which is why a zero is seen without any
        // write.
        Assert.Equal(new[] { 0.0 }, seen);
        Assert.Equal(1, user.Data.CurrentLevelNumber);
        Assert.Equal(-1, user.Data.AttemptsLevel);
    }

    /// <summary>
    /// Each expected list starts with the 0 delivered on subscribing. Writing 5, 5, 7 then gives 5
    /// and 7, because the repeated 5 changes nothing; a negative balance is passed on like any
    /// other.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0 }, new[] { 0.0 })]
    [InlineData(new[] { 5.0 }, new[] { 0.0, 5.0 })]
    [InlineData(new[] { 5.0, 5.0, 7.0 }, new[] { 0.0, 5.0, 7.0 })]
    [InlineData(new[] { -2.0 }, new[] { 0.0, -2.0 })]
    public void CoinsCountReactive_follows_only_real_changes(double[] writes, double[] expected)
    {
        var user = NewUser();
        var seen = new List<double>();
        user.CoinsCountReactive.Subscribe(seen.Add);

        foreach (var w in writes)
        {
            user.CoinsCount = w;
        }

        Assert.Equal(expected, seen);
        Assert.Equal(writes[^1], user.CoinsCount);
    }

    [Fact]
    public void Coin_balance_is_unusable_before_the_load()
    {
        var user = NewUser(load: false);

        Assert.Throws<InvalidOperationException>(() => user.CoinsCount);
    }

    [Fact]
    public void Adding_coins_merges_into_the_one_coin_item_and_drops_the_given_object()
    {
        var user = NewUser();
        user.CoinsCount = 100;
        var extra = new CoinsCurrency { Value = 20 };

        user.AddItem(extra);

        var coins = Assert.Single(user.Data.Items);
        Assert.Equal(120, coins.Value);
        // The amount is moved into the item the user already had, 100 + 20 = 120, so later changes
        // to the object passed in do not reach the user.
        Assert.NotSame(extra, coins);
        Assert.Equal(120, user.CoinsCountReactive.CurrentValue);
    }

    public static TheoryData<string, double, double> DecreaseCases => new()
    {
        // item id asked for, amount, coins left out of 10
        { "Coins", 4, 6 },
        { "Coins", 25, -15 },
        { "Gems", 4, 10 },
    };

    /// <summary>
    /// Taking 25 from 10 leaves -15, so a caller that must not overdraw has to check the balance
    /// first. An id that matches no item leaves the 10 untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecreaseCases))]
    public void DecreaseItem_subtracts_without_a_floor_from_a_matching_item(string id, double amount, double left)
    {
        var user = NewUser();
        user.CoinsCount = 10;

        user.DecreaseItem(new CoinsCurrency { Id = id, Value = amount });

        Assert.Equal(left, user.CoinsCount);
        Assert.Single(user.Data.Items);
    }

    [Fact]
    public void DecreaseItem_needs_the_exact_type_as_well_as_the_id()
    {
        var user = NewUser();
        user.CoinsCount = 10;

        // The id matches the coin item but the type does not, so nothing is subtracted.
        user.DecreaseItem(new CrystalsCurrency { Id = "Coins", Value = 3 });

        Assert.Equal(10, user.CoinsCount);
    }

    [Fact]
    public void Item_lookups_match_the_exact_type_or_the_id()
    {
        var user = NewUser();
        var crystals = new CrystalsCurrency { Value = 2 };
        user.AddItem(crystals);

        Assert.Same(crystals, user.GetItem<CrystalsCurrency>());
        // AbstractCurrency is not the exact type of either item, and lookups by type do not accept
        // a base type in its place.
        Assert.Null(user.GetItem<AbstractCurrency>());
        // The crystals were made without an id, and a null id is matched like any other value
        // instead of meaning "not found".
        Assert.Same(crystals, user.GetItem((string?)null));
        Assert.IsType<CoinsCurrency>(user.GetItem("Coins"));
        // Ids are compared with regard to case.
        Assert.Null(user.GetItem("coins"));
        Assert.Equal(new[] { crystals }, user.GetItems<CrystalsCurrency>());
        Assert.Same(user.GetItem<CoinsCurrency>(), user.GetOrCreateItem<CoinsCurrency>());
        Assert.Equal(2, user.Data.Items.Count);
    }

    [Fact]
    public void Equipping_twice_without_unequipping_keeps_two_entries_and_unequip_by_id_removes_both()
    {
        var user = NewUser();
        var sword = new Sword { Id = "sword" };
        // Adding an equipable item equips it by default; switching that off leaves the list empty
        // for the two explicit calls.
        user.AddItem(sword, autoEquip: false);

        user.EquipItem(sword, unequipSameType: false);
        user.EquipItem(sword, unequipSameType: false);
        Assert.Equal(2, user.Data.EquippedItems.Count);
        // A different object with the same id counts as equipped, so this check does not go by
        // reference.
        Assert.True(user.IsEquippedItem(new Sword { Id = "sword" }));

        user.UnequipItem("sword");
        Assert.Empty(user.Data.EquippedItems);
        Assert.False(user.IsEquippedItem(sword));
    }

    [Fact]
    public void Equipping_replaces_an_equipped_item_of_the_same_type()
    {
        var user = NewUser();
        var first = new Sword { Id = "short" };
        var second = new Sword { Id = "long" };

        user.AddItem(first);
        // Adding with the default settings equips the sword and takes the earlier one of the same
        // type off.
        user.AddItem(second);

        Assert.Same(second, Assert.Single(user.Data.EquippedItems));
        Assert.Same(second, user.GetEquippedItem(typeof(Sword)));
        // Equipping by id does not unequip the same type, unlike the adding above, so both swords
        // end up in the list.
        user.EquipItem("short");
        Assert.Equal(new[] { "long", "short" }, user.Data.EquippedItems.Select(i => i.Id));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("missing")]
    public void Equipping_by_a_blank_or_unknown_id_does_nothing(string? id)
    {
        var user = NewUser();

        user.EquipItem(id);
        user.UnequipItem((IItem?)null);

        Assert.Empty(user.Data.EquippedItems);
    }

    /// <summary>
    /// Level 0 against a stored -1 starts at 1. Level 2 against a stored 2 goes from 4 to 5. Level
    /// 3 against a stored 2 restarts at 1 and moves the stored level to 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0, 1)]
    [InlineData(2, 4, 2, 2, 5)]
    [InlineData(2, 4, 3, 3, 1)]
    public void IncAttemptsCount_counts_per_level_and_saves(int attemptsLevel, int attempts, int levelIndex, int expectedLevel, int expectedCount)
    {
        var user = NewUser();
        user.Data.AttemptsLevel = attemptsLevel;
        user.Data.AttemptsCount = attempts;
        user.Data.CurrentLevelIndex.Value = levelIndex;

        user.IncAttemptsCount();

        Assert.Equal((expectedLevel, expectedCount), (user.Data.AttemptsLevel, user.Data.AttemptsCount));
        var stored = JObject.Parse(m_rig.Preferences.GetString(Key));
        Assert.Equal(expectedCount, (int)stored["AttemptsCount"]!);
        Assert.Equal(expectedLevel, (int)stored["AttemptsLevel"]!);
    }

    [Fact]
    public void No_bonus_means_a_zero_multiplier()
    {
        var user = NewUser();

        // Without a bonus the multiplier is 0, not 1, so multiplying a time by it directly would
        // wipe the time out; GetTotalBonusTime gives the unchanged 10.
        Assert.Equal(0f, user.Data.GetBonusMultiplier());
        Assert.Equal(0f, user.Data.GetBonusTime(10));
        Assert.Equal(10f, user.Data.GetTotalBonusTime(10));
        Assert.Equal(TimeSpan.Zero, user.Data.GetBonusTimeLeft());
        Assert.False(user.Data.IsBonusTimeActive.CurrentValue);
    }

    [Fact]
    public void A_timed_bonus_runs_for_its_duration_and_switches_off_within_a_second_after()
    {
        var user = NewUser();
        var active = new List<bool>();
        user.Data.IsBonusTimeActive.Subscribe(active.Add);

        // The first argument is the total percentage: 150 is stored as 50 added percent and gives
        // a multiplier of 1.5, so a time of 10 gains 5 and becomes 15.
        user.Data.SetBonusTime(150, 60);

        Assert.True(user.Data.FirstBonusTimeReceived);
        Assert.Equal(50f, user.Data.CurrentTimeBonus.AddPercentes);
        Assert.Equal(1.5f, user.Data.GetBonusMultiplier());
        Assert.Equal(5f, user.Data.GetBonusTime(10));
        Assert.Equal(15f, user.Data.GetTotalBonusTime(10));
        Assert.Equal(TimeSpan.FromSeconds(60), user.Data.GetBonusTimeLeft());
        m_host.Host.RunSeconds(59.5);
        Assert.True(user.Data.IsBonusTimeActive.CurrentValue);
        Assert.Equal(1.5f, user.Data.GetBonusMultiplier());

        // This reaches 61 s. The state is checked once a second, so it may switch off up to a
        // second after the 60 s have passed.
        m_host.Host.RunSeconds(1.5);

        Assert.False(user.Data.IsBonusTimeActive.CurrentValue);
        Assert.Equal(0f, user.Data.GetBonusMultiplier());
        Assert.Equal(new[] { false, true, false }, active);
        Assert.False(user.Data.IsBonusCheckRunning);
    }

    [Fact]
    public void A_bare_model_times_its_bonus_by_the_programs_clock_until_it_is_handed_one()
    {
        var model = new UserModel();
        Assert.False(model.GetIsBonusTimeActive());

        model.SetBonusTime(150, 60);

        Assert.True(model.GetIsBonusTimeActive());
        Assert.True(model.IsBonusTimeActive.CurrentValue);
        Assert.Equal(1.5f, model.GetBonusMultiplier());
        // The program's clock keeps running during the test, so the time left is given ten seconds
        // of slack.
        Assert.InRange(model.GetBonusTimeLeft(), TimeSpan.FromSeconds(50), TimeSpan.FromSeconds(60));
        Assert.InRange(new DateTime(model.CurrentTimeBonus.EndTime, DateTimeKind.Utc), WallClock.Utc.GetUtcNow().UtcDateTime, WallClock.Utc.GetUtcNow().UtcDateTime.AddSeconds(60));
        // Without routines to run on there is no periodic check, although the bonus itself is
        // active.
        Assert.False(model.IsBonusCheckRunning);

        // Handed a clock later (one that starts at the same moment), the bonus is checked every second and ends by it.
        var clock = new HostUtcClock(m_host.Host.Clock, WallClock.Utc.GetUtcNow());
        model.UseClock(clock, m_host.Engine.Routines);
        Assert.True(model.IsBonusCheckRunning);
        m_host.Host.RunSeconds(61.5);

        Assert.False(model.IsBonusTimeActive.CurrentValue);
        Assert.False(model.IsBonusCheckRunning);
    }

    [Fact]
    public void A_handed_over_clock_wins_over_the_programs_clock()
    {
        // A fixed moment far from the present makes the end time wrong if the program's clock is
        // used by mistake.
        var past = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
        var model = new UserModel();
        model.UseClock(new HostUtcClock(m_host.Host.Clock, past), m_host.Engine.Routines);

        model.SetBonusTime(200, 60);

        // EndTime holds UTC ticks: the clock's start plus 60 seconds.
        Assert.Equal(past.UtcDateTime.AddSeconds(60).Ticks, model.CurrentTimeBonus.EndTime);
        Assert.True(model.GetIsBonusTimeActive());
        Assert.Equal(TimeSpan.FromSeconds(60), model.GetBonusTimeLeft());
    }

    [Fact]
    public void Setting_a_new_bonus_replaces_the_running_check()
    {
        var user = NewUser();
        user.Data.SetBonusTime(200, 5);
        // Counted while the first bonus's check is running, so an equal count later means that the
        // old check was stopped and not joined by a second.
        var routines = m_host.Engine.Routines.RunningCount;

        user.Data.SetBonusTime(120, 30);

        Assert.Equal(routines, m_host.Engine.Routines.RunningCount);
        // Ten seconds is past the first bonus's 5 and within the second one's 30, so an old end
        // time still in force would show up here.
        m_host.Host.RunSeconds(10);
        Assert.True(user.Data.IsBonusTimeActive.CurrentValue);
        Assert.Equal(1.2f, user.Data.GetBonusMultiplier(), 5);
    }

    public static TheoryData<double, bool> StoredBonusCases => new()
    {
        // seconds from now the stored bonus ends, active after load
        { 30, true },
        { -30, false },
    };

    [Theory]
    [MemberData(nameof(StoredBonusCases))]
    public void Loading_recomputes_the_bonus_state_and_checks_only_a_running_bonus(double endsIn, bool expected)
    {
        var clock = new HostUtcClock(m_host.Host.Clock);
        var end = clock.GetUtcNow().UtcDateTime.AddSeconds(endsIn).Ticks;
        // The stored active flag is the opposite of the expected one, so a load that trusted the
        // flag instead of comparing the end time with the clock would fail.
        m_rig.Preferences.SetString(Key, $"{{\"CurrentTimeBonus\":{{\"AddPercentes\":25.0,\"EndTime\":{end}}},\"IsBonusTimeActive\":{{\"Value\":{(!expected).ToString().ToLowerInvariant()},\"HasValue\":true}}}}");

        var user = NewUser();

        Assert.Equal(expected, user.Data.IsBonusTimeActive.CurrentValue);
        Assert.Equal(expected, user.Data.IsBonusCheckRunning);
    }

    [Fact]
    public void A_stored_document_without_some_members_loads_them_at_their_defaults()
    {
        m_rig.Preferences.SetString(Key, "{\"CurrentLevelIndex\":{\"Value\":4,\"HasValue\":true},\"FailsCount\":9}");

        var user = NewUser();

        Assert.False(user.JustCreate);
        // The level index 4 is taken from the text, but FailsCount comes back as 0 although 9 is
        // stored. The other members are absent and get their defaults, with sound and vibration
        // on.
        Assert.Equal((4, 0, 1, true, true, 0), (user.Data.CurrentLevelIndex.Value, user.Data.CurrentSubLevel.Value, user.Data.CurrentLevelNumber, user.Data.SoundEnabled, user.Data.VibrationEnabled, user.Data.FailsCount));
        Assert.Equal(0, user.CoinsCount);
    }

    /// <summary>
    /// One text parses to no record at all; the other names an item type that cannot be resolved.
    /// Both must count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"Items\":[{\"$type\":\"Modules.Core.Modules.Scripts.Model.Item.Currency.Diamonds, Zarvo.Core.Modules\"}]}")]
    public void A_user_text_that_cannot_be_read_leaves_the_user_with_its_record_and_keeps_the_text(string stored)
    {
        m_rig.Preferences.SetString(Key, stored);
        var user = m_rig.Model<User>();
        var before = user.Data;

        user.Load();

        Assert.Same(before, user.Data);
        Assert.NotNull(user.Persistence);
        // The text is kept under a second key, so a later save under the main key does not destroy
        // it.
        Assert.Equal(stored, m_rig.Preferences.GetString(Key + ".unreadable"));
    }

    [Fact]
    public void Items_and_equipment_come_back_as_separate_objects_related_by_id()
    {
        var user = NewUser();
        user.CoinsCount = 250;
        var crystals = new CrystalsCurrency { Id = "blue", Value = 3, IsEquipable = true };
        // Being equipable, the crystals are equipped as they are added, so the save writes them
        // both as an item and as equipment.
        user.AddItem(crystals);
        user.Data.CurrentSubLevel.Value = 2;
        user.Save();

        var again = NewUser();

        Assert.Equal(250, again.CoinsCount);
        Assert.Equal(250, again.CoinsCountReactive.CurrentValue);
        var equipped = Assert.Single(again.Data.EquippedItems);
        Assert.IsType<CrystalsCurrency>(equipped);
        // Loading builds two objects from the two written copies. A change to one does not show in
        // the other, and equipment has to be related to items by id.
        Assert.NotSame(again.GetItem("blue"), equipped);
        Assert.True(again.IsEquippedItem(again.GetItem("blue")!));
        Assert.Equal(2, again.Data.CurrentSubLevel.Value);
    }

    [Fact]
    public void A_reloaded_record_moves_the_coin_mirror_to_the_new_coin_item()
    {
        var user = NewUser();
        user.CoinsCount = 10;
        user.Save();
        var oldCoins = user.GetItem<CoinsCurrency>()!;
        // This 99 is not saved, so the reload below must bring back 10.
        user.CoinsCount = 99;

        user.Load();
        // The old coin item no longer belongs to the record. If the mirror were still subscribed
        // to it, the 500 would show up in place of 10.
        oldCoins.Value = 500;

        Assert.Equal(10, user.CoinsCountReactive.CurrentValue);
        // Shows that the mirror follows the new coin item and has not merely lost the old one.
        user.CoinsCount = 11;
        Assert.Equal(11, user.CoinsCountReactive.CurrentValue);
    }
}
