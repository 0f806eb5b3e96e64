/*
 * Follows purchases, equips and try-ons through the shop service and compares three views of the
 * result: the user in memory, the stored JSON and the recorded analytics events. ShopRig supplies
 * the user, the store and a small catalogue. Failing saves are switched on through the preferences
 * after the setup is done, and a second rig over the same preferences plays the part of the next
 * game start. The rule behind the tests is that a refused or unsaved action changes nothing.
 */
using Newtonsoft.Json.Linq;
using Zarvo.Game.Content;
using Zarvo.Game.Shop;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game.Tests.Game.Shop;

/// <summary>Buying and wearing: what the user's record holds after each step, in memory and in the store.</summary>
public sealed class ShopServiceTests
{
    [Fact]
    public void A_purchase_takes_the_price_and_stores_the_item_in_the_same_write()
    {
        // 250 coins less the price of 100 leave the 150 expected in memory and in the stored text.
        var rig = new ShopRig(coins: 250);
        var skin = rig.Entry("skin_b");

        Assert.Equal(ShopPurchase.Bought, rig.Shop.Buy(skin));
        Assert.Equal(150, rig.User.CoinsCount);
        Assert.True(rig.Shop.IsOwned(skin));

        // One text holds both: the smaller balance and the tagged item, already handed to the store.
        var stored = rig.Stored();
        var items = (JArray)stored["Items"]!;
        // Items are stored with their type name and assembly in "$type". Renaming or moving an
        // item class changes this text, and records already stored would no longer match.
        Assert.Contains(items, i => (string?)i["$type"] == "Modules.Core.Modules.Scripts.Model.Item.Currency.CoinsCurrency, Zarvo.Core.Modules" && (double)i["Value"]! == 150);
        Assert.Contains(items, i => (string?)i["$type"] == "Zarvo.Game.Shop.SkinItem, Zarvo.Game" && (string?)i["Id"] == "skin_b");
        // Saved holds what has really been written, while GetString also returns text still
        // waiting. This check shows that the purchase did not stop at the waiting text.
        Assert.True(rig.Preferences.Saved.ContainsKey(ShopRig.UserKey));

        // Bought is not worn yet; the event names the entry and what it cost.
        Assert.False(rig.Shop.IsWorn(skin));
        var bought = Assert.Single(rig.Analytics.Events, e => e.Name == ShopEvents.BuyItem);
        Assert.Equal("skin_b", bought.Parameters[ShopEvents.ItemId]);
        Assert.Equal("skin", bought.Parameters[ShopEvents.ItemKind]);
        Assert.Equal(100, bought.Parameters[ShopEvents.Price]);
        Assert.Equal("coins", bought.Parameters[ShopEvents.Currency]);

        // A second purchase of the same entry takes nothing.
        Assert.Equal(ShopPurchase.Owned, rig.Shop.Buy(skin));
        Assert.Equal(150, rig.User.CoinsCount);
    }

    /// <summary>
    /// The first row is one coin short of 100. The second has plenty of coins but 29 crystals for a
    /// price of 30, so one currency must not stand in for the other. The third has exactly enough.
    /// The last entry is free and counts as owned without a purchase.
    /// </summary>
    [Theory]
    [InlineData("skin_b", 99, 0, ShopPurchase.TooPoor)]
    [InlineData("skin_c", 1000, 29, ShopPurchase.TooPoor)]
    [InlineData("skin_c", 0, 30, ShopPurchase.Bought)]
    [InlineData("skin_a", 0, 0, ShopPurchase.Owned)]
    public void Each_price_is_paid_in_its_own_currency(string id, double coins, double crystals, ShopPurchase expected)
    {
        var rig = new ShopRig(coins, crystals);
        var before = rig.Preferences.GetString(ShopRig.UserKey);

        Assert.Equal(expected, rig.Shop.Buy(rig.Entry(id)));
        var paid = expected == ShopPurchase.Bought ? rig.Entry(id).Price : 0;
        // No row ends in a purchase paid with coins, so the coins must be untouched throughout,
        // even when crystals are spent.
        Assert.Equal(coins, rig.User.CoinsCount);
        // For the row that succeeds this is 30 - 30 = 0; the others expect the starting amount,
        // because paid is 0.
        Assert.Equal(crystals - paid, rig.Shop.Balance(ShopCurrency.Crystals));
        if (expected != ShopPurchase.Bought)
        {
            // A refusal must not even rewrite the record, so the text is compared as a whole.
            Assert.Equal(before, rig.Preferences.GetString(ShopRig.UserKey));
            Assert.DoesNotContain(rig.Analytics.Names, n => n == ShopEvents.BuyItem);
        }
    }

    [Fact]
    public void An_entry_of_another_catalogue_is_not_sold()
    {
        var rig = new ShopRig(coins: 1000);
        // This catalogue has the same ids and prices but its own entry objects. The shop must turn
        // down an entry that is not from its own catalogue, although the user could afford it.
        var stranger = ShopRig.SmallCatalogue();
        stranger.Validate("other", rig.Log);
        Assert.Equal(ShopPurchase.Unknown, rig.Shop.Buy(stranger.Find("skin_b")!));
        Assert.Equal(1000, rig.User.CoinsCount);
    }

    [Fact]
    public void A_purchase_the_store_does_not_take_gives_back_exactly_the_price_and_leaves_no_purchase_to_be_written_later()
    {
        var preferences = new MemoryPreferences();
        var rig = new ShopRig(coins: 130, preferences: preferences);
        // The state before the purchase is written while saves still work, so the store has a good
        // record with 130 coins to fall back on.
        Assert.True(rig.Storage.Save(rig.User, ShopRig.UserKey));
        // From here on writes fail with this message, until it is set to null again.
        preferences.FailSavesWith = "disk full";
        var changes = 0;
        rig.Shop.Changed += () => changes++;

        Assert.Equal(ShopPurchase.NotSaved, rig.Shop.Buy(rig.Entry("skin_b")));
        Assert.Equal(130, rig.User.CoinsCount);
        Assert.False(rig.Shop.IsOwned(rig.Entry("skin_b")));
        // Listeners must not hear of a purchase that was undone, or a shop panel could redraw for
        // something that never happened.
        Assert.Equal(0, changes);
        Assert.DoesNotContain(rig.Analytics.Names, n => n == ShopEvents.BuyItem);

        // The text waiting in the store is the one before the purchase: the next write that goes through, whoever
        // makes it, writes no purchase the player never got.
        var pending = rig.Stored();
        Assert.DoesNotContain((JArray)pending["Items"]!, i => (string?)i["Id"] == "skin_b");
        preferences.FailSavesWith = null;
        // This plays the next write by some other part of the game. It flushes whatever text is
        // waiting, which is how a leftover purchase would reach the store.
        Assert.True(preferences.TrySave(out _));
        Assert.DoesNotContain("skin_b", preferences.Saved[ShopRig.UserKey].ToString(), StringComparison.Ordinal);
        // The balance is a double and is written with its decimal, hence "130.0".
        Assert.Contains("130.0", preferences.Saved[ShopRig.UserKey].ToString(), StringComparison.Ordinal);

        // With the store back, the same purchase goes through.
        Assert.Equal(ShopPurchase.Bought, rig.Shop.Buy(rig.Entry("skin_b")));
        // The price is taken once: 130 - 100 = 30. Had the failed attempt kept the money, this
        // second purchase could not have been paid.
        Assert.Equal(30, rig.User.CoinsCount);
    }

    [Fact]
    public void Equipping_replaces_the_kind_worn_and_the_fight_looks_follow()
    {
        var rig = new ShopRig(coins: 1000);
        // The free skin is worn from the start without having been bought or equipped.
        Assert.Equal("skin_a", rig.Shop.Current.PlayerSkin.Id);

        // Only what the player owns can be worn.
        Assert.False(rig.Shop.Equip(rig.Entry("skin_b")));
        Assert.Equal("skin_a", rig.Shop.Worn(ShopKind.Skin)!.Id);

        rig.Shop.Buy(rig.Entry("skin_b"));
        rig.Shop.Buy(rig.Entry("stone_b"));
        Assert.True(rig.Shop.Equip(rig.Entry("skin_b")));
        Assert.True(rig.Shop.Equip(rig.Entry("stone_b")));
        Assert.Equal(Color.FromHex("#E0662E"), rig.Shop.Current.PlayerSkin.Body);
        Assert.Equal(Headwear.Hat, rig.Shop.Current.PlayerSkin.Headwear);
        Assert.Equal(Color.FromHex("#E8E4DC"), rig.Shop.Current.PlayerStones.Base);
        // No arena was equipped and the small catalogue has no free one, so the look falls back to
        // the default theme.
        Assert.Equal(ArenaTheme.Default, rig.Shop.Current.Arena);

        // Back to the free skin: it replaces the bought one; the stone look stays.
        Assert.True(rig.Shop.Equip(rig.Entry("skin_a")));
        var equipped = (JArray)rig.Stored()["EquippedItems"]!;
        // The ids are sorted before comparing, so the order in which items were equipped does not
        // matter. Two entries mean that skin_a took the place of skin_b instead of joining it.
        Assert.Equal(["skin_a", "stone_b"], equipped.Select(i => (string)i["Id"]!).Order().ToArray());
        Assert.Equal(Color.FromHex("#3E7CE0"), rig.Shop.Current.PlayerSkin.Body);
        // The three successful equips are skin_b, stone_b and skin_a. The refused attempt at the
        // beginning records no event.
        Assert.Equal(3, rig.Analytics.Events.Count(e => e.Name == ShopEvents.EquipItem));
    }

    [Fact]
    public void An_equip_the_store_does_not_take_leaves_the_skin_worn_before()
    {
        var preferences = new MemoryPreferences();
        var rig = new ShopRig(coins: 500, preferences: preferences);
        rig.Shop.Buy(rig.Entry("skin_b"));
        rig.Shop.Buy(rig.Entry("stone_b"));
        Assert.True(rig.Shop.Equip(rig.Entry("skin_b")));
        // Taken after the last successful equip and before saves fail, this is the text that both
        // failed equips must leave in place.
        var before = rig.Preferences.GetString(ShopRig.UserKey);
        preferences.FailSavesWith = "disk full";

        Assert.False(rig.Shop.Equip(rig.Entry("skin_a")));
        // This covers the other case: no stone was worn before, so undoing must remove the stone
        // again rather than bring back an earlier one.
        Assert.False(rig.Shop.Equip(rig.Entry("stone_b")));
        Assert.True(rig.Shop.IsWorn(rig.Entry("skin_b")));
        Assert.Equal("skin_b", rig.Shop.Current.PlayerSkin.Id);
        // A single equipped item shows that skin_b was restored and that neither failed item
        // stayed in the list.
        Assert.Equal("skin_b", Assert.Single(rig.User.Data.EquippedItems).Id);
        Assert.Equal(before, rig.Preferences.GetString(ShopRig.UserKey));
        Assert.Equal(1, rig.Analytics.Events.Count(e => e.Name == ShopEvents.EquipItem));
    }

    [Fact]
    public void A_try_on_shows_in_the_looks_until_it_ends_and_buys_nothing()
    {
        var rig = new ShopRig(coins: 0);
        var looks = rig.Shop.Current;
        // The looks are the same object as long as nothing changes, so repeated reads do not build
        // new ones.
        Assert.Same(looks, rig.Shop.Current);

        // The entry costs 30 crystals and the user has none. Trying on must therefore work without
        // owning or paying.
        rig.Shop.TryOn(rig.Entry("skin_c"));
        Assert.Equal(Color.FromHex("#7A3FC0"), rig.Shop.Current.PlayerSkin.Body);
        Assert.False(rig.Shop.IsOwned(rig.Entry("skin_c")));
        rig.Shop.EndTryOn();
        Assert.Equal(Color.FromHex("#3E7CE0"), rig.Shop.Current.PlayerSkin.Body);
    }

    [Fact]
    public void Bought_and_worn_items_come_back_from_the_store_as_their_own_types()
    {
        var rig = new ShopRig(coins: 500);
        rig.Shop.Buy(rig.Entry("skin_b"));
        rig.Shop.Equip(rig.Entry("skin_b"));
        rig.Shop.Buy(rig.Entry("arena_b"));

        // No coins are passed, so the second rig uses the balance and items just as it loads them
        // from the shared preferences.
        var next = new ShopRig(preferences: rig.Preferences);
        Assert.Equal(ShopPurchase.Owned, next.Shop.Buy(next.Entry("skin_b")));
        Assert.True(next.Shop.IsWorn(next.Entry("skin_b")));
        Assert.True(next.Shop.IsOwned(next.Entry("arena_b")));
        // The concrete type must survive the round trip, since the type tag is what tells a skin
        // from an arena in the item list.
        Assert.IsType<SkinItem>(next.User.GetItem("skin_b"));
        Assert.IsType<ArenaThemeItem>(next.User.GetItem("arena_b"));
        Assert.Equal(Color.FromHex("#E0662E"), next.Shop.Current.PlayerSkin.Body);
    }

    /// <summary>
    /// The first row lacks the id, the second has a reactive value of 2 that disagrees with its
    /// plain value of 1, and the third names an item type that the load does not accept.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Zarvo.Game.Shop.SkinItem, Zarvo.Game", "ReactiveValue": { "Value": 1.0, "HasValue": true }, "Value": 1.0, "IsEquipable": true }""")]
    [InlineData("""{ "$type": "Zarvo.Game.Shop.SkinItem, Zarvo.Game", "Id": "skin_b", "ReactiveValue": { "Value": 2.0, "HasValue": true }, "Value": 1.0, "IsEquipable": true }""")]
    [InlineData("""{ "$type": "Zarvo.Game.Shop.CapeItem, Zarvo.Game", "Id": "cape", "ReactiveValue": { "Value": 1.0, "HasValue": true }, "Value": 1.0, "IsEquipable": true }""")]
    public void A_damaged_shop_item_keeps_the_record_aside_and_the_game_goes_on_with_a_fresh_one(string item)
    {
        var rig = new ShopRig(coins: 300);
        rig.Shop.Buy(rig.Entry("skin_b"));
        // The damage is added to a real record with a valid purchase, so the test also shows what
        // becomes of the healthy items beside a bad one.
        var record = rig.Stored();
        ((JArray)record["Items"]!).Add(JObject.Parse(item));
        var damaged = record.ToString();
        rig.Preferences.SetString(ShopRig.UserKey, damaged);

        // The load is expected to fail, so the rig carries on with a fresh user record.
        var next = new ShopRig(preferences: rig.Preferences, loadMustPass: false);
        Assert.True(next.Capture.Contains(LogLevel.Error, $"Error on load Modules.Core.Modules.Scripts.Model.User.User by key '{ShopRig.UserKey}'"), string.Join("\n", next.Capture.Messages(LogLevel.Error)));
        // The refused text is kept unchanged under the backup key, so nothing of the player's
        // record is lost when the fresh one takes over.
        Assert.Equal(damaged, rig.Preferences.GetString(Storage.Storage.BackupKey(ShopRig.UserKey)));
        // The valid skin_b is gone from the game too: one bad item makes the load refuse the whole
        // record, not just that item.
        Assert.False(next.Shop.IsOwned(next.Entry("skin_b")));
        Assert.Equal("skin_a", next.Shop.Current.PlayerSkin.Id);
    }
}
