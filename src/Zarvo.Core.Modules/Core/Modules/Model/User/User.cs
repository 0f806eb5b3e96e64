/*
 * Holds the player's record and keeps an observable coin balance in step with it. Assigning
 * Persistence installs a record: it is checked, the old record's coin subscription and bonus check
 * end, then the new one gets the clock and a coin item, and its bonus check resumes if the bonus
 * has not run out. Items are found by exact type or by Id, and owned and equipped items sit in two
 * lists related by Id. The item methods do not call Save; IncAttemptsCount does.
 */
using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using R3;
using Zarvo.Platform.Routines;
using Zarvo.Storage;

namespace Modules.Core.Modules.Scripts.Model.User;

/// <summary>The player's persistent data; stored under "Modules.Core.Modules.Scripts.Model.User.User".</summary>
public class User : DataModel<UserModel>
{
    private readonly ReactiveProperty<double> m_coinsCountReactive = new(0);
    /// <summary>
    /// Follows the coin item of the installed record; it is disposed before another record goes in,
    /// or the old item could still write to the balance.
    /// </summary>
    private IDisposable? m_coinsSubscriber;
    private TimeProvider? m_clock;
    private RoutineScheduler? m_routines;

    /// <summary>The coin balance as the UI observes it.</summary>
    public ReadOnlyReactiveProperty<double> CoinsCountReactive => m_coinsCountReactive;

    /// <summary>Requires the coin item, which exists once the user has been loaded.</summary>
    public double CoinsCount
    {
        get => CoinItem.Value;
        set => CoinItem.Value = value;
    }

    public override object? Persistence
    {
        get => base.Persistence;
        set
        {
            ArgumentNullException.ThrowIfNull(value);

            // Checked before anything changes: a record the user cannot hold leaves the current one in place.
            var record = (UserModel)value;
            if (record.FindProblem() is { } problem)
            {
                throw new ArgumentException($"The user record cannot be installed: {problem}", nameof(value));
            }

            m_coinsSubscriber?.Dispose();
            // Has to run while Data is still the old record, whose routine could not be reached
            // from here afterwards.
            Data.StopBonusCheck();
            base.Persistence = value;
            if (m_clock != null)
            {
                // A record without a clock counts its bonus as inactive, so this must come before
                // AfterLoad.
                Data.UseClock(m_clock, m_routines);
            }
            // FindProblem accepts a record with no coin item, so one with value 0 is added here;
            // from then on CoinsCount can be read.
            var coins = GetOrCreateItem<CoinsCurrency>();
            m_coinsSubscriber = coins.ReactiveValue.Subscribe(v => m_coinsCountReactive.Value = v);
            Data.AfterLoad();
        }
    }

    private IItem CoinItem => GetItem<CoinsCurrency>()
        ?? throw new InvalidOperationException("The user has no coin item before it has been loaded.");

    /// <summary>Filled in by the container: with a clock bound, the timed bonus runs in the game.</summary>
    [Zarvo.Platform.Injection.Inject]
    public void InjectClock(
        [Zarvo.Platform.Injection.Inject(Optional = true)] TimeProvider? clock,
        [Zarvo.Platform.Injection.Inject(Optional = true)] RoutineScheduler? routines)
    {
        if (clock != null && routines != null)
        {
            UseClock(clock, routines);
        }
    }

    /// <summary>The UTC clock for the timed bonus and the main-thread scheduler for its once-a-second check.</summary>
    public void UseClock(TimeProvider clock, RoutineScheduler routines)
    {
        m_clock = clock;
        m_routines = routines;
        Data.UseClock(clock, routines);
    }

    public IItem? GetItem<T>()
        where T : IItem => Data.Items.FirstOrDefault(i => i.GetType() == typeof(T));

    public IItem GetOrCreateItem<T>()
        where T : IItem, new()
    {
        var existing = GetItem<T>();
        if (existing != null)
        {
            return existing;
        }

        var item = new T { Value = 0 };
        AddItem(item, true, true);
        return item;
    }

    public IItem? GetItem(string? itemId) => Data.Items.FirstOrDefault(i => string.Equals(i.Id, itemId, StringComparison.Ordinal));

    /// <summary>Merges into an item with the same Id (the given object is then dropped) or appends it.</summary>
    public void AddItem<T>(T addItem, bool autoEquip = true, bool autoUnequip = true)
        where T : IItem
    {
        IItem item;
        var existing = GetItem(addItem.Id);
        if (existing != null)
        {
            existing.Value += addItem.Value;
            item = existing;
        }
        else
        {
            Data.Items.Add(addItem);
            item = addItem;
        }

        if (autoEquip && item.IsEquipable)
        {
            EquipItem(item, autoUnequip);
        }
    }

    /// <summary>No lower bound and no removal at zero.</summary>
    public void DecreaseItem<T>(T addItem)
        where T : IItem
    {
        // T is the compile-time type, so pass the item as its concrete class; typed as IItem it
        // matches nothing and the call has no effect.
        var item = Data.Items.FirstOrDefault(i => i.GetType() == typeof(T) && string.Equals(i.Id, addItem.Id, StringComparison.Ordinal));
        if (item != null)
        {
            item.Value -= addItem.Value;
        }
    }

    public List<IItem> GetItems<T>()
        where T : IItem => Data.Items.Where(i => i.GetType() == typeof(T)).ToList();

    public bool IsEquippedItem(IItem item) => Data.EquippedItems.Any(i => string.Equals(i.Id, item.Id, StringComparison.Ordinal));

    public IItem? GetEquippedItem(Type type) => Data.EquippedItems.FirstOrDefault(i => i.GetType() == type);

    public void UnequipItem(IItem? item)
    {
        if (item != null)
        {
            UnequipItem(item.Id);
        }
    }

    /// <summary>
    /// Compares Ids, not references, because an equipped item can be a different object from the
    /// owned one.
    /// </summary>
    public void UnequipItem(string? itemId) => Data.EquippedItems.RemoveAll(i => string.Equals(i.Id, itemId, StringComparison.Ordinal));

    /// <summary>
    /// Unlike the overload that takes an item, this one leaves others of the same type equipped by
    /// default; a blank or unknown id does nothing.
    /// </summary>
    public void EquipItem(string? itemId, bool unequipSameType = false)
    {
        if (!string.IsNullOrWhiteSpace(itemId))
        {
            EquipItem(GetItem(itemId), unequipSameType);
        }
    }

    public void EquipItem(IItem? item, bool unequipSameType = true)
    {
        if (item == null)
        {
            return;
        }

        if (unequipSameType)
        {
            // If the item found is the one being equipped, its old entry goes first, so equipping
            // it again does not list it twice.
            var sameType = GetEquippedItem(item.GetType());
            if (sameType != null)
            {
                UnequipItem(sameType.Id);
            }
        }

        Data.EquippedItems.Add(item);
    }

    public void IncAttemptsCount()
    {
        // Counts attempts in a row on one level: from the initial -1, two calls at index 0 give 1
        // then 2, and a call at index 1 starts again at 1.
        if (Data.AttemptsLevel == Data.CurrentLevelIndex.Value)
        {
            Data.AttemptsCount++;
        }
        else
        {
            Data.AttemptsLevel = Data.CurrentLevelIndex.Value;
            Data.AttemptsCount = 1;
        }

        Save();
    }
}
