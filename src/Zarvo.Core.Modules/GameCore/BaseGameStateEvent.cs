namespace Zarvo.GameCore;

/// <summary>
/// Handlers keyed by state type; a dispatch for a state calls the handlers of every key the state is an instance of,
/// keys in the order they were first subscribed, handlers in registration order.
/// </summary>
public sealed class BaseGameStateEvent
{
    private readonly List<KeyValuePair<Type, List<Action<BaseGameState>>>> m_handlers = new();

    public void Subscribe<T>(Action<T> handler)
        where T : BaseGameState
    {
        ArgumentNullException.ThrowIfNull(handler);
        ListOf(typeof(T)).Add(new Typed<T>(handler).Invoke);
    }

    public void Subscribe(Action<BaseGameState> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ListOf(typeof(BaseGameState)).Add(handler);
    }

    public bool Unsubscribe<T>(Action<T> handler)
        where T : BaseGameState
    {
        var list = Find(typeof(T));
        if (list == null)
        {
            return false;
        }

        var index = list.FindIndex(h => h.Target is Typed<T> typed && typed.Handler == handler);
        if (index < 0)
        {
            return false;
        }

        list.RemoveAt(index);
        return true;
    }

    public bool Unsubscribe(Action<BaseGameState> handler) => Find(typeof(BaseGameState))?.Remove(handler) ?? false;

    internal void CallEvent(BaseGameState state)
    {
        var type = state.GetType();
        foreach (var (key, list) in m_handlers.ToArray())
        {
            if (!key.IsAssignableFrom(type))
            {
                continue;
            }

            foreach (var handler in list.ToArray())
            {
                handler(state);
            }
        }
    }

    private List<Action<BaseGameState>>? Find(Type type)
    {
        foreach (var (key, list) in m_handlers)
        {
            if (key == type)
            {
                return list;
            }
        }

        return null;
    }

    private List<Action<BaseGameState>> ListOf(Type type)
    {
        var list = Find(type);
        if (list == null)
        {
            list = new List<Action<BaseGameState>>();
            m_handlers.Add(new KeyValuePair<Type, List<Action<BaseGameState>>>(type, list));
        }

        return list;
    }

    /// <summary>Keeps the caller's typed handler so it can be found again on unsubscribe.</summary>
    private sealed class Typed<T>
        where T : BaseGameState
    {
        public Typed(Action<T> handler)
        {
            Handler = handler;
        }

        public Action<T> Handler { get; }

        public void Invoke(BaseGameState state) => Handler((T)state);
    }
}
