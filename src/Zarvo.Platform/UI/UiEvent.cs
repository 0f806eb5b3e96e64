namespace Zarvo.Platform.UI;

/// <summary>
/// A list of callbacks raised in the order they were added. A callback may add or remove callbacks, itself
/// included; such changes take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> m_listeners = new();

    public int ListenerCount => m_listeners.Count;

    public void AddListener(Action listener) => m_listeners.Add(listener);

    public void RemoveListener(Action listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in m_listeners.ToArray())
        {
            listener();
        }
    }
}
