/*
 * Builds the setting for the shop tests: a user loaded from in-memory preferences, starting
 * balances, and a shop service over a small validated catalogue. The constructor follows the order
 * of a game start, with load first, then balances, then shop. Passing one rig's preferences to a
 * second rig simulates the next start over the same stored record. The log capture and analytics
 * are property initializers, so they exist before the constructor body uses them.
 */
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Newtonsoft.Json.Linq;
using R3;
using Zarvo.Game.Shop;
using Zarvo.Game.Tests.GameCore;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.Game.Tests.Game.Shop;

/// <summary>A user in a store in memory (whose writes can be made to fail), with the shop over a small catalogue.</summary>
internal sealed class ShopRig
{
    public const string UserKey = "Modules.Core.Modules.Scripts.Model.User.User";

    /// <summary>
    /// Null coins keep the balance that was loaded, while 0 sets it to zero. Pass loadMustPass as
    /// false only when the stored record is meant to be refused.
    /// </summary>
    public ShopRig(double? coins = null, double crystals = 0, MemoryPreferences? preferences = null, bool loadMustPass = true)
    {
        Log = new Log(Capture);
        Preferences = preferences ?? new MemoryPreferences();
        // The binder gets the item types of both the user model and the shop, because a record
        // mixes currencies with bought items and names their types.
        Storage = new Storage.Storage(Preferences, Log, new StoredTypeBinder(UserModel.StoredItemTypes.Concat(ShopService.StoredItemTypes)));
        User = new User();
        if (!Load())
        {
            // If the load had to pass, this fails the test and shows the log; otherwise it goes
            // through and the fallback below applies.
            Assert.False(loadMustPass, string.Join("\n", Capture.Entries.Select(e => e.Message)));

            // As the boot goes on after a failed load: a fresh record with its coin item.
            User.Persistence = new UserModel();
        }
        if (coins is { } balance)
        {
            User.CoinsCount = balance;
        }

        // Without crystals no item is added, so tests with 0 also cover a user who has no crystal
        // item at all.
        if (crystals > 0)
        {
            User.AddItem(new CrystalsCurrency { Id = Core.Modules.Meta.Rewards.CrystalsRewardConfig.CrystalsId, Value = crystals }, autoEquip: false);
        }

        Catalogue = SmallCatalogue();
        // The catalogue must be free of problems, or a dropped entry would surface later as a
        // confusing failure in some other test.
        Assert.Equal(0, Catalogue.Validate("test", Log));
        Shop = new ShopService(User, Storage, Analytics, Catalogue, Log);
    }

    public CapturingLogSink Capture { get; } = new();

    public Log Log { get; }

    public MemoryPreferences Preferences { get; }

    public Storage.Storage Storage { get; }

    public User User { get; }

    public ShopCatalogue Catalogue { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public ShopService Shop { get; }

    /// <summary>
    /// An unknown id throws, so a mistyped id fails at once instead of passing null to the shop.
    /// </summary>
    public ShopEntry Entry(string id) => Catalogue.Find(id) ?? throw new KeyNotFoundException(id);

    /// <summary>The user's record as the store holds it now (written or not).</summary>
    public JObject Stored() => JObject.Parse(Preferences.GetString(UserKey));

    /// <summary>Loads as the boot does: a user never stored is written first, then read back.</summary>
    public bool Load()
    {
        if (!Preferences.HasKey(UserKey))
        {
            Storage.Save(User, UserKey);
        }

        var ok = false;
        // The subscription is disposed at once, so only a result delivered during Subscribe
        // counts. If none arrives in time, the load is reported as failed.
        using (Storage.Load(User, UserKey).Subscribe(r => ok = r))
        {
        }

        return ok;
    }

    /// <summary>
    /// Each call creates new entries, so two catalogues share ids but no objects. The first skin is
    /// free, the second costs coins and the third crystals; stones and arenas have no free entry
    /// here.
    /// </summary>
    public static ShopCatalogue SmallCatalogue() => new()
    {
        Skins =
        [
            new ShopEntry { Id = "skin_a", Name = "shop_skin_default", Price = 0, Body = "#3E7CE0", Accent = "#3A3A48", Face = "calm", Headwear = "Band", HeadwearColor = "#3E7CE0" },
            new ShopEntry { Id = "skin_b", Name = "shop_skin_ember", Price = 100, Body = "#E0662E", Accent = "#3A2A20", Face = "happy", Headwear = "Hat", HeadwearColor = "#FFD25A" },
            new ShopEntry { Id = "skin_c", Name = "shop_skin_royal", Price = 30, Currency = "Crystals", Body = "#7A3FC0", Accent = "#2A2040", Face = "fierce", HeadwearColor = "#F2C230" },
        ],
        Stones = [new ShopEntry { Id = "stone_b", Name = "shop_stone_marble", Price = 50, Base = "#E8E4DC", Vein = "#9A9AA6", Roughness = 0.4f }],
        Arenas = [new ShopEntry { Id = "arena_b", Name = "shop_arena_snow", Price = 60, Floor = "#E6EEF2", Ring = "#5A7A9A", Banner = "#3E7CE0" }],
    };
}
