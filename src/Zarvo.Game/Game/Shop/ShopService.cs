using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Analytics;
using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Game.Content;
using Zarvo.Platform.Logging;
using Zarvo.Storage;

namespace Zarvo.Game.Shop;

/// <summary>
/// Buying and wearing the shop's entries. What the player owns and wears lives in the user's record (the items
/// and the equipped items), so a purchase is one save: the price taken and the item added together. The fight's
/// looks are the worn entries' (or, while the shop shows one on the menu's fighter, the entry tried on).
/// </summary>
public sealed class ShopService : IDuelLooks
{
    private readonly User m_user;
    private readonly IStorage m_storage;
    private readonly IAnalytics m_analytics;
    private readonly ILog m_log;
    private readonly ShopEntry?[] m_tryOn = new ShopEntry?[ShopCatalogue.Kinds.Count];
    private DuelLooks? m_current;

    public ShopService(User user, IStorage storage, IAnalytics analytics, ShopCatalogue catalogue, ILog log)
    {
        m_user = user;
        m_storage = storage;
        m_analytics = analytics;
        Catalogue = catalogue;
        m_log = log;
    }

    /// <summary>Raised after anything the fighter wears or the shop shows has changed.</summary>
    public event Action? Changed;

    public ShopCatalogue Catalogue { get; }

    /// <summary>The looks a fight is drawn with; built again only after a change.</summary>
    public DuelLooks Current => m_current ??= new DuelLooks(
        Shown(ShopKind.Skin)?.Skin ?? FighterSkin.Default,
        Shown(ShopKind.Stone)?.Stones ?? StoneLook.Default,
        Shown(ShopKind.Arena)?.Arena ?? ArenaTheme.Default);

    public double Balance(ShopCurrency currency) => Wallet(currency)?.Value ?? 0;

    /// <summary>Bought, or free (free entries are the player's from the start).</summary>
    public bool IsOwned(ShopEntry entry) => entry.IsFree || Owned(entry) != null;

    public bool IsWorn(ShopEntry entry) => Worn(entry.Kind) == entry;

    /// <summary>The entry of this kind the player wears: the equipped one, else the shelf's first free one; null for the defaults.</summary>
    public ShopEntry? Worn(ShopKind kind)
    {
        var equipped = m_user.GetEquippedItem(ItemType(kind));
        if (equipped != null && Catalogue.Find(equipped.Id) is { } entry && entry.Kind == kind)
        {
            return entry;
        }

        var shelf = Catalogue.Shelf(kind);
        for (var i = 0; i < shelf.Count; i++)
        {
            if (shelf[i].IsFree)
            {
                return shelf[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the price and adds the item, then saves once. If the save fails, the price taken is given back and the
    /// item taken away again, and that record is handed to the store, so neither memory nor the next write holds
    /// a purchase the store did not take.
    /// </summary>
    public ShopPurchase Buy(ShopEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Catalogue.Find(entry.Id) != entry)
        {
            return ShopPurchase.Unknown;
        }

        if (IsOwned(entry))
        {
            return ShopPurchase.Owned;
        }

        var wallet = Wallet(entry.PaidIn);
        if (wallet == null || wallet.Value < entry.Price)
        {
            return ShopPurchase.TooPoor;
        }

        var item = NewItem(entry);
        wallet.Value -= entry.Price;
        m_user.Data.Items.Add(item);
        if (!Save())
        {
            wallet.Value += entry.Price;
            m_user.Data.Items.Remove(item);
            Save();
            m_log.Warning($"Shop: buying '{entry.Id}' was not saved; the price is given back.");
            return ShopPurchase.NotSaved;
        }

        m_analytics.CustomEvent(ShopEvents.BuyItem, new Dictionary<string, object?>
        {
            [ShopEvents.ItemId] = entry.Id,
            [ShopEvents.ItemKind] = KindName(entry.Kind),
            [ShopEvents.Price] = entry.Price,
            [ShopEvents.Currency] = CurrencyName(entry.PaidIn),
        }, AnalyticsType.Default, true);
        OnChanged();
        return ShopPurchase.Bought;
    }

    /// <summary>Wears an owned entry in place of its kind's; saved at once. False when the entry is not the player's or the save failed.</summary>
    public bool Equip(ShopEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (Catalogue.Find(entry.Id) != entry || !IsOwned(entry))
        {
            return false;
        }

        if (IsWorn(entry) && m_user.GetEquippedItem(ItemType(entry.Kind)) != null)
        {
            return true;
        }

        var item = Owned(entry);
        var added = item == null;
        item ??= NewItem(entry);
        if (added)
        {
            m_user.Data.Items.Add(item);
        }

        var before = m_user.GetEquippedItem(item.GetType());
        m_user.EquipItem(item, unequipSameType: true);
        if (!Save())
        {
            m_user.UnequipItem(item);
            if (added)
            {
                m_user.Data.Items.Remove(item);
            }

            if (before != null)
            {
                m_user.Data.EquippedItems.Add(before);
            }

            Save();
            m_log.Warning($"Shop: wearing '{entry.Id}' was not saved; the fighter wears what it wore.");
            OnChanged();
            return false;
        }

        m_analytics.CustomEvent(ShopEvents.EquipItem, new Dictionary<string, object?>
        {
            [ShopEvents.ItemId] = entry.Id,
            [ShopEvents.ItemKind] = KindName(entry.Kind),
        }, AnalyticsType.Default, true);
        OnChanged();
        return true;
    }

    /// <summary>Shows an entry on the menu's fighter without buying it, until <see cref="EndTryOn"/>.</summary>
    public void TryOn(ShopEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (m_tryOn[(int)entry.Kind] != entry)
        {
            m_tryOn[(int)entry.Kind] = entry;
            OnChanged();
        }
    }

    public void EndTryOn()
    {
        var any = false;
        for (var i = 0; i < m_tryOn.Length; i++)
        {
            any |= m_tryOn[i] != null;
            m_tryOn[i] = null;
        }

        if (any)
        {
            OnChanged();
        }
    }

    /// <summary>Reports the shop on screen with the crystals it showed (the coins are a default parameter of every event).</summary>
    public void ReportShown() => m_analytics.CustomEvent(ShopEvents.Show, new Dictionary<string, object?>
    {
        [ShopEvents.Crystals] = Balance(ShopCurrency.Crystals),
    }, AnalyticsType.Default, true);

    public static Type ItemType(ShopKind kind) => kind switch
    {
        ShopKind.Skin => typeof(SkinItem),
        ShopKind.Stone => typeof(StoneLookItem),
        _ => typeof(ArenaThemeItem),
    };

    /// <summary>The item types the shop stores in the user's record, each under its own type tag.</summary>
    public static IReadOnlyList<Type> StoredItemTypes { get; } = [typeof(SkinItem), typeof(StoneLookItem), typeof(ArenaThemeItem)];

    public static string KindName(ShopKind kind) => kind switch
    {
        ShopKind.Skin => "skin",
        ShopKind.Stone => "stone",
        _ => "arena",
    };

    private static string CurrencyName(ShopCurrency currency) => currency == ShopCurrency.Coins ? "coins" : "crystals";

    private ShopEntry? Shown(ShopKind kind) => m_tryOn[(int)kind] ?? Worn(kind);

    private IItem? Owned(ShopEntry entry)
    {
        var item = m_user.GetItem(entry.Id);
        return item != null && item.GetType() == ItemType(entry.Kind) ? item : null;
    }

    // Crystals from rewards gather in the item with the rewards' id; an older record may hold one without it.
    private IItem? Wallet(ShopCurrency currency) => currency == ShopCurrency.Coins
        ? m_user.GetItem<CoinsCurrency>()
        : m_user.GetItem(CrystalsRewardConfig.CrystalsId) is CrystalsCurrency crystals ? crystals : m_user.GetItem<CrystalsCurrency>();

    private static ShopItem NewItem(ShopEntry entry)
    {
        ShopItem item = entry.Kind switch
        {
            ShopKind.Skin => new SkinItem(),
            ShopKind.Stone => new StoneLookItem(),
            _ => new ArenaThemeItem(),
        };
        item.Id = entry.Id;
        item.Value = 1;
        return item;
    }

    private bool Save() => m_storage.Save(m_user, m_user.GetDefaultSaveKey());

    private void OnChanged()
    {
        m_current = null;
        Changed?.Invoke();
    }
}
