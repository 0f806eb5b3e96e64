namespace Zarvo.Platform.Signals;

/// <summary>A declared signal type and its subscribers, held by the bus that declared it.</summary>
internal sealed class SignalDeclaration
{
    private SignalSubscription[] m_subscriptions = Array.Empty<SignalSubscription>();

    public SignalDeclaration(Type signalType, SignalBus owner)
    {
        SignalType = signalType;
        Owner = owner;
    }

    public Type SignalType { get; }

    public SignalBus Owner { get; }

    public MissingSubscriberResponse MissingSubscriber { get; set; } = MissingSubscriberResponse.Warn;

    /// <summary>Replaced, never changed in place, so a firing keeps the list it started with.</summary>
    public SignalSubscription[] Subscriptions => m_subscriptions;

    public void Add(SignalSubscription s) => m_subscriptions = [.. m_subscriptions, s];

    public void Remove(SignalSubscription s)
    {
        var i = Array.IndexOf(m_subscriptions, s);
        if (i < 0)
        {
            return;
        }

        m_subscriptions = [.. m_subscriptions[..i], .. m_subscriptions[(i + 1)..]];
    }

    public void Clear()
    {
        foreach (var s in m_subscriptions)
        {
            s.Active = false;
        }

        m_subscriptions = Array.Empty<SignalSubscription>();
    }
}
