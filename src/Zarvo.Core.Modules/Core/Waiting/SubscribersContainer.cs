using R3;

namespace Zarvo.Core.Waiting;

/// <summary>
/// Subscriptions grouped under keys (usually a <see cref="SubscriptionStage"/>) so a whole group ends at
/// once. Keys compare by value; a null key is the container's own default group.
/// </summary>
public sealed class SubscribersContainer
{
    private readonly object m_defaultKey = new();
    private readonly Dictionary<object, List<IDisposable>> m_subscribeMap = new();

    public void Subscribe<T>(Observable<T> reactProp, Action<T> callback, object? subscriptionKey = null)
    {
        var key = subscriptionKey ?? m_defaultKey;
        if (!m_subscribeMap.TryGetValue(key, out var list))
        {
            list = new List<IDisposable>();
            m_subscribeMap[key] = list;
        }

        list.Add(reactProp.Subscribe(callback));
    }

    /// <summary>Ends the group's subscriptions in the order they were made; the key stays, with an empty group.</summary>
    public void FreeSubscribers(object? subscriptionKey = null)
    {
        if (!m_subscribeMap.TryGetValue(subscriptionKey ?? m_defaultKey, out var list))
        {
            return;
        }

        // Copy first: a callback ended here may not add to the list we are walking.
        var ending = list.ToArray();
        list.Clear();
        foreach (var subscription in ending)
        {
            subscription.Dispose();
        }
    }

    public void FreeAllSubscribers()
    {
        foreach (var key in m_subscribeMap.Keys.ToArray())
        {
            FreeSubscribers(key);
        }

        m_subscribeMap.Clear();
    }

    public bool IsEmpty() => m_subscribeMap.Values.All(list => list.Count == 0);
}
