using System.Collections;
using Modules.Core.Modules.Scripts.Model.Item;
using Newtonsoft.Json;
using R3;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Timing;
using Zarvo.Storage;

// The stored key and tags are fixed texts; these types keep the names they were first stored under.
namespace Modules.Core.Modules.Scripts.Model.User;

/// <summary>The user's stored record: progress, attempts, items, a timed bonus and two preference flags.</summary>
public class UserModel : IValidatedRecord
{
    /// <summary>Stored explicitly: the one public field of the record.</summary>
    [JsonProperty]
    public BonusTime CurrentTimeBonus = new();

    private readonly ReactiveProperty<bool> m_isBonusTimeActive = new(false);
    private readonly List<IItem> m_items = new();
    private readonly List<IItem> m_equippedItems = new();
    // Handed over by the composition; a bare model tells the time by the program's own clock.
    private TimeProvider? m_clock;
    private RoutineScheduler? m_routines;
    private Routine? m_activeBonusWaiter;

    /// <summary>The item types a stored record may name by type tag; the storage refuses any other tag.</summary>
    public static IReadOnlyList<Type> StoredItemTypes { get; } = [typeof(CoinsCurrency), typeof(CrystalsCurrency)];

    public ReadOnlyReactiveProperty<bool> IsBonusTimeActive => m_isBonusTimeActive;

    public int CurrentLevelNumber { get; set; } = 1;

    public ReactiveProperty<int> CurrentLevelIndex { get; } = new(0);

    public ReactiveProperty<int> CurrentSubLevel { get; } = new(0);

    public int AttemptsLevel { get; set; } = -1;

    public int AttemptsCount { get; set; }

    public string? Id { get; set; }

    public float PlayTime { get; set; }

    public bool FirstBonusTimeReceived { get; set; }

    public bool SoundEnabled { get; set; } = true;

    public bool VibrationEnabled { get; set; } = true;

    public List<IItem> Items => m_items;

    /// <summary>Separate objects from those in <see cref="Items"/> after a load; relate them by Id.</summary>
    public List<IItem> EquippedItems => m_equippedItems;

    // Written on save, ignored on load; nothing counts fails yet.
    public int FailsCount { get; }

    [JsonIgnore]
    internal bool IsBonusCheckRunning => m_activeBonusWaiter is { IsRunning: true };

    /// <summary>
    /// Where "now" and the once-a-second check come from; the user hands them over on install. Until then "now" is
    /// <see cref="WallClock.Utc"/> and nothing checks the bonus every second.
    /// </summary>
    public void UseClock(TimeProvider clock, RoutineScheduler? routines)
    {
        m_clock = clock;
        m_routines = routines;

        // A bonus set on the bare model is judged by the new clock and, if it still runs, checked from now on.
        RefreshBonusActive();
        StartBonusCheck();
    }

    /// <summary>
    /// What the user model needs of a record before it may hold it: no missing items, and exactly one way to
    /// read the balance: at most one coin item, with the coin id, and no other item under that id (it would
    /// take the coin item's merges and lookups). A record that breaks this is rejected whole, never repaired.
    /// </summary>
    public string? FindProblem()
    {
        if (CurrentTimeBonus == null)
        {
            return "CurrentTimeBonus is missing.";
        }

        var coinItems = 0;
        for (var i = 0; i < m_items.Count; i++)
        {
            var item = m_items[i];
            if (item == null)
            {
                return $"Items[{i}] is null.";
            }

            if (item is CoinsCurrency)
            {
                coinItems++;
                if (!string.Equals(item.Id, CoinsCurrency.CoinsId, StringComparison.Ordinal))
                {
                    return $"Items[{i}] is the coin item but has the id '{item.Id}', not '{CoinsCurrency.CoinsId}'.";
                }
            }
            else if (string.Equals(item.Id, CoinsCurrency.CoinsId, StringComparison.Ordinal))
            {
                return $"Items[{i}] is a {item.GetType().Name} with the coin item's id '{CoinsCurrency.CoinsId}'.";
            }
        }

        if (coinItems > 1)
        {
            return $"Items holds {coinItems} coin items; a user has one balance.";
        }

        for (var i = 0; i < m_equippedItems.Count; i++)
        {
            if (m_equippedItems[i] == null)
            {
                return $"EquippedItems[{i}] is null.";
            }
        }

        return null;
    }

    public void SetBonusTime(float multiplierPercents, float durationSeconds)
    {
        FirstBonusTimeReceived = true;
        CurrentTimeBonus.EndTime = (Now + TimeSpan.FromSeconds(durationSeconds)).Ticks;
        CurrentTimeBonus.AddPercentes = multiplierPercents - 100;
        RefreshBonusActive();
        StartBonusCheck();
    }

    public bool GetIsBonusTimeActive() => CurrentTimeBonus.EndTime > Now.Ticks;

    public TimeSpan GetBonusTimeLeft()
    {
        var left = CurrentTimeBonus.EndTime - Now.Ticks;
        return left > 0 ? TimeSpan.FromTicks(left) : TimeSpan.Zero;
    }

    public float GetBonusTime(float gameTime) => GetIsBonusTimeActive() ? CurrentTimeBonus.AddPercentes * gameTime / 100 : 0;

    public float GetTotalBonusTime(float gameTime) => gameTime + GetBonusTime(gameTime);

    /// <summary>0 (not 1) while no bonus runs.</summary>
    public float GetBonusMultiplier() => GetIsBonusTimeActive() ? (CurrentTimeBonus.AddPercentes / 100) + 1 : 0;

    private DateTime Now => (m_clock ?? WallClock.Utc).GetUtcNow().UtcDateTime;

    public void AfterLoad()
    {
        RefreshBonusActive();
        if (m_isBonusTimeActive.Value)
        {
            StartBonusCheck();
        }
    }

    /// <summary>Ends the periodic check; a record that is replaced must not keep ticking.</summary>
    public void StopBonusCheck()
    {
        m_activeBonusWaiter?.Stop();
        m_activeBonusWaiter = null;
    }

    private void RefreshBonusActive()
    {
        m_isBonusTimeActive.Value = GetIsBonusTimeActive();
        if (!m_isBonusTimeActive.Value)
        {
            StopBonusCheck();
        }
    }

    private void StartBonusCheck()
    {
        StopBonusCheck();
        if (m_isBonusTimeActive.Value && m_routines != null)
        {
            m_activeBonusWaiter = m_routines.Start(CheckEverySecond());
        }
    }

    private IEnumerator CheckEverySecond()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            RefreshBonusActive();
        }
    }

    public class BonusTime
    {
        /// <summary>Percent added on top of 100 %.</summary>
        public float AddPercentes;

        /// <summary>End moment in 100-nanosecond ticks since 0001-01-01, UTC.</summary>
        public long EndTime;
    }
}
